using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Service;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// Screen adaptation: publishes the two digit sets, fits the camera and the canvases to the
/// 640-wide design, and works out the screen metrics other screens read.
/// </summary>
public sealed class UiMng : Component
{
    public static UiMng? mng;
    public static Sprite?[] bigNums = Array.Empty<Sprite?>();
    public static Sprite?[] smlNums = Array.Empty<Sprite?>();
    public static int targetWidth = 640;
    public static float DispS;
    public static float screenH;
    public static float scrnHeight;
    public static bool safeArea;
    public static int addTop;
    public static int addBot;

    public GameObject? KalumaObject;
    public Sprite?[] BigNums = Array.Empty<Sprite?>();
    public Sprite?[] SmlNums = Array.Empty<Sprite?>();
    public GameObject? StartTopBar;
    public GameObject? StartBotMenu;
    public Canvas[] Cnvs = Array.Empty<Canvas>();
    private readonly float pixelsToUnits = 100f;

    internal static void ResetStatics()
    {
        mng = null;
        bigNums = Array.Empty<Sprite?>();
        smlNums = Array.Empty<Sprite?>();
        targetWidth = 640;
        DispS = screenH = scrnHeight = 0f;
        safeArea = false;
        addTop = addBot = 0;
    }

    protected override void Awake()
    {
        mng = this;
        bigNums = BigNums;
        smlNums = SmlNums;
        float w = World.App.ScreenWidth;
        float h0 = World.App.ScreenHeight;
        var h = MathF.Round((float)targetWidth / w * h0, MidpointRounding.ToEven);
        World.Camera.OrthographicSize = h / pixelsToUnits * 0.5f;
        DispS = MathF.Min(w, h0) / (targetWidth * 0.5f);
        screenH = h0 / DispS * 2f;
        scrnHeight = h0 / DispS / 100f;
        foreach (var c in Cnvs) c.ReferenceResolution = new System.Numerics.Vector2(targetWidth, 960f);
    }

    /// <summary>
    /// Starts the service module's check. On the first frame rather than at creation, so the
    /// module (built beside this object) is awake and can run routines.
    /// </summary>
    protected override void Start() => KalumaObject?.GetComponent<Kaluma>()?.Init();

    /// <summary>
    /// After the common-info request: a screen taller than 2:1 gets top and bottom insets, and the
    /// launch screen's bars move to them.
    /// </summary>
    public void UIControl()
    {
        if (scrnHeight > 6.4f)
        {
            safeArea = true;
            addTop = addBot = (int)((screenH - 1280f) * 0.5f);
        }
        if (StartTopBar != null)
        {
            var p = StartTopBar.Position;
            StartTopBar.Position = p with { Y = scrnHeight - addTop / 100f };
        }
        if (StartBotMenu != null)
        {
            var p = StartBotMenu.Position;
            StartBotMenu.Position = p with { Y = addBot / 100f - scrnHeight + 1f };
        }
    }
}
