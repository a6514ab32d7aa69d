using System.Numerics;
using PimboJigsaw.Engine.Rendering;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Service;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// Screen adaptation: publishes the two digit sets, fits the camera and the canvases to the
/// 640-wide design, works out the screen metrics other screens read and starts the service
/// module. After the service module's common-info request, UIControl applies the tall-screen
/// insets to the launch screen's bars and lays out the web page panel.
/// </summary>
public sealed class UiMng : Component
{
    /// <summary>The colour beside the game on a screen wider than the design.</summary>
    public static readonly Color Backdrop = Color.FromHex("#2E3B2A");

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

    /// <summary>Whether creation starts the service module (the stage shortcut does without it).</summary>
    public bool StartService = true;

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
        // A screen wider than 9:16 keeps the design whole: the game takes the 9:16 middle of it.
        var sw = World.App.ScreenWidth;
        var sh = World.App.ScreenHeight;
        var used = ScreenFit.UsedWidth(sw, sh);
        World.Camera.ViewportWidth = used < sw ? used : null;
        World.Camera.BarColor = Backdrop;
        var fit = ScreenFit.For(used, sh, targetWidth);
        World.Camera.OrthographicSize = fit.H / pixelsToUnits * 0.5f;
        DispS = fit.DispS;
        screenH = fit.ScreenH;
        scrnHeight = fit.ScrnHeight;
        foreach (var c in Cnvs) c.ReferenceResolution = new Vector2(targetWidth, 960f);
        // Until the insets are known the bars sit on the screen's edges.
        PlaceBars();
    }

    // The service module starts once every object of the first scene is awake (it is built
    // beside the first scene, so it wakes after this).
    protected override void Start()
    {
        if (!StartService) return;
        KalumaObject?.GetComponent<Kaluma>()?.Init();
    }

    /// <summary>Tall-screen insets, the launch screen's bars and the web page panel's layout.</summary>
    public void UIControl()
    {
        if (scrnHeight > 6.4f)
        {
            safeArea = true;
            addTop = (int)((screenH - 1280f) * 0.5f);
            addBot = (int)((screenH - 1280f) * 0.5f);
        }
        PlaceBars();
        Kaluma.webviewMng?.Init();
    }

    private void PlaceBars()
    {
        SetWorldY(StartTopBar, scrnHeight - addTop / 100f);
        SetWorldY(StartBotMenu, addBot / 100f - scrnHeight + 1f);
    }

    /// <summary>
    /// Moves an object to a world height, x and z kept. A UI group on a canvas centred on the
    /// screen is placed in canvas units, 100 to a world unit (the canvas spans the design's width).
    /// </summary>
    private static void SetWorldY(GameObject? o, float y)
    {
        if (o == null) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y * 100f);
            return;
        }
        var p = o.Position;
        o.Position = new Vector3(p.X, y, p.Z);
    }
}
