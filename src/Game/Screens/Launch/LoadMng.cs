using System.Collections;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Screens.Title;
using PimboJigsaw.Game.Screens.WebPage;
using PimboJigsaw.Game.Shell;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Service;

namespace PimboJigsaw.Game.Screens.Launch;

/// <summary>
/// The launch screen: covers the game while the start-up checks run, then shows the version and
/// the start button. "start" puts the title behind it and fades it out; "privacy" opens the web
/// page panel; "contact" hands a prepared support mail to the system's opener.
/// </summary>
public sealed class LoadMng : Component
{
    /// <summary>The fade starts this long after "start" and lasts FadeSeconds.</summary>
    public const float FadeDelay = 0.5f;
    public const float FadeSeconds = 2f;

    public static LoadMng? mng;

    public Template? StartScene;
    public GameObject? StartButton;
    public GameObject? PrivacyButton;
    public GameObject? ContactButton;
    public UiText? VersionText;

    /// <summary>The small "checking" mark shown while the start-up checks run (not part of the button set).</summary>
    public GameObject? Checking;

    /// <summary>The launch image whose alpha the fade changes.</summary>
    public UiImage? Image;

    /// <summary>The launch image's alpha as the fade last wrote it (0 to 255).</summary>
    public byte Alpha { get; private set; } = 255;

    /// <summary>Where the launch screen is in its life.</summary>
    public LoadState State { get; private set; } = LoadState.Waiting;

    internal static void ResetStatics() => mng = null;

    protected override void OnEnable() => mng = this;

    // The canvas is fitted to the screen by now: the picture covers it, keeping its proportions.
    protected override void Start()
    {
        StartRoutine(GetTitleReady());
        var rt = GameObject.GetComponent<RectTransform>();
        var canvas = Canvas.Of(GameObject);
        if (rt == null || canvas == null) return;
        var size = canvas.Size;
        var k = MathF.Max(1f, MathF.Max(size.X / LoadScreen.ArtSize.X, size.Y / LoadScreen.ArtSize.Y));
        rt.SizeDelta = LoadScreen.ArtSize * k;
    }

    /// <summary>A frame after the launch screen is shown, the title's pictures load, ready by the time it opens.</summary>
    private IEnumerator GetTitleReady()
    {
        yield return null;
        World.Resources.PrefetchFor(GameObject, TitleScreen.Pictures(World));
    }

    protected override void Update()
    {
        if (Checking is not { } c) return;
        // The mark shows only while a check runs: behind a panel that ended the check nothing is
        // being checked, and a retry shows it again.
        var checking = State == LoadState.Waiting && (Kaluma.mng is not { } k || k.ChainRunning);
        if (c.ActiveSelf != checking) c.SetActive(checking);
        if (checking) c.LocalRotation = (c.LocalRotation - 360f * World.DeltaTime) % 360f;
    }

    /// <summary>The start-up checks passed: the version and the start button appear.</summary>
    public void Init()
    {
        if (VersionText != null)
        {
            VersionText.Text = "Ver " + World.App.Version;
            VersionText.Enabled = true;
        }
        GameObject.SetActive(true);
        StartButton?.SetActive(true);
        Checking?.SetActive(false);
        if (State == LoadState.Waiting) State = LoadState.Ready;
    }

    /// <summary>One word a button of the launch screen sends: "start", "privacy" or "contact".</summary>
    public void MenuCtr(string type)
    {
        if (type == "start") StartGame();
        if (type == "privacy") Privacy();
        if (type == "contact") Contact();
    }

    private void StartGame()
    {
        StartButton?.SetActive(false);
        PrivacyButton?.SetActive(false);
        ContactButton?.SetActive(false);
        Checking?.SetActive(false);
        if (VersionText != null) VersionText.Enabled = false;
        State = LoadState.Fading;
        if (StartScene != null) World.Instantiate(StartScene);
        World.Tweens.Value(GameObject, 255f, 0f, FadeSeconds, ChangeColor)
            .SetDelay(FadeDelay)
            .OnComplete(DisableEnd);
    }

    /// <summary>One step of the fade: the image keeps its colour, its alpha is the step's whole part.</summary>
    public void ChangeColor(float trans)
    {
        var a = (byte)Math.Clamp((int)trans, 0, 255);
        Alpha = a;
        if (Image != null) Image.Color = Image.Color with { A = a / 255f };
    }

    private void DisableEnd()
    {
        if (CmnMng.mng?.Blocker is { } blocker) blocker.Enabled = false;
        State = LoadState.Gone;
        GameObject.SetActive(false);
    }

    private void Privacy()
    {
        KMWebViewMng.type = "privacy";
        KMWebViewMng.OpenPanel(World);
    }

    private void Contact()
    {
        var url = ContactUrl(GameSettings.Get(World, GameSettings.SupportMail), World.App.Version, Languages.Texts(World));
        World.Log.Info("launch: contact mail handed to the opener");
        Links.Open(World, url);
    }

    /// <summary>The support mail's address: subject and body, in the player's language, percent-encoded as URI data.</summary>
    public static string ContactUrl(string mail, string version, TextCatalogue texts)
    {
        var subject = texts["Launch.MailSubjectPrefix"] + "Android" + "_" + version;
        return "mailto:" + mail + "?subject=" + UriData.Escape(subject) + "&body=" + UriData.Escape(texts["Launch.MailBody"]);
    }
}

public enum LoadState
{
    Waiting,
    Ready,
    Fading,
    Gone,
}
