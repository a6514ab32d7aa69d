using System.Numerics;
using PimboJigsaw.Engine.Physics;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Engine.UI;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Screens.Launch;
using PimboJigsaw.Game.Screens.ServiceAlerts;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Service;

/// <summary>
/// The maker's common service module: one instance that survives scene loads, with its own canvas
/// over everything. At start-up it runs the chain of four requests against the maker's web
/// service, shows at most one alert panel, and then hands over to the launch screen. It also
/// writes the first-run defaults of the review counters and carries the review prompt.
/// </summary>
public sealed partial class Kaluma : Component
{
    public static Kaluma? mng;

    /// <summary>Tablet model names; the common-info request appends new ones.</summary>
    public static readonly List<string> iPadModelList = new();

    /// <summary>Phone screen sizes in pixels; the common-info request appends new ones.</summary>
    public static readonly List<Vector2> iPhoneList = new();

    /// <summary>The identifier for the store page: the running app's, then the service's.</summary>
    public static string? AppID;

    /// <summary>The latest published version: the running app's, then the service's.</summary>
    public static string? Version;

    /// <summary>While the running version equals this, no update is offered.</summary>
    public static string? ReviewVer = "0.0.0";

    /// <summary>The maker has declared maintenance; only the property request changes it.</summary>
    public static bool MaintenanceFlag;

    private static readonly string[] FirstModels = ["iPad8", "iPad13"];

    private static readonly Vector2[] FirstSizes =
    [
        new(1125, 2436), new(828, 1792), new(1242, 2688), new(1080, 2340), new(1170, 2532), new(1284, 2778),
    ];

    internal static void ResetStatics()
    {
        mng = null;
        iPadModelList.Clear();
        iPadModelList.AddRange(FirstModels);
        iPhoneList.Clear();
        iPhoneList.AddRange(FirstSizes);
        AppID = null;
        Version = null;
        ReviewVer = "0.0.0";
        MaintenanceFlag = false;
    }

    static Kaluma() => ResetStatics();

    // ---- settings and references, set by the module's template ----

    /// <summary>The app's key on the web service (the form field "Bundle").</summary>
    public string Bundle = "pimbojigsaw";

    /// <summary>The app's folder on the web service (the help page's address).</summary>
    public string Path = "pimbojigsaw";


    /// <summary>Base number of result screens between review prompts.</summary>
    public int RequirePlayCount = 5;

    public BoxCollider2D? boxCollider;
    public Canvas? canvas;
    public GameObject? BackgroundObj;
    public GameObject? AlertObj;
    public GameObject? AlertNetwork;
    public UiText? NetworkIndex, NetworkDiscript, NetworkLink;
    public GameObject? AlertMaintenance;
    public UiText? MaintenanceIndex, MaintenanceDiscript, MaintenanceLink;
    public GameObject? AlertUpdate;
    public UiText? UpdateIndex, UpdateDiscript, UpdateLink;
    public GameObject? AlertNews;
    public UiText? NewsIndex, NewsDiscript, NewsCheck, NewsClose;
    public GameObject? NewsDiscriptObj, NewsCheckObj, NewsCloseObj;

    /// <summary>The in-app web page panel's object (on this canvas).</summary>
    public GameObject? WebViewObj;

    /// <summary>The small turning indicator shown while a chain runs.</summary>
    public GameObject? SpinnerObj;

    /// <summary>The "Retry" button (shown busy while a retried chain runs).</summary>
    public GameObject? RetryObj;

    // ---- state ----

    private string? LinkURL;
    private string OS = "Android";
    internal bool NonNetworkFlag;
    internal bool UpdateFlag;
    internal bool NewsFlag;
    internal bool NewsLinkFlag;
    /// <summary>The form requests' time-out in seconds (the fault tests shorten it).</summary>
    internal double timeOut = 5;

    /// <summary>The country request's time-out in seconds, fixed apart from <see cref="timeOut"/>.</summary>
    internal double countryTimeOut = 5;

    /// <summary>A chain is running (from Init to its hand-over).</summary>
    public bool ChainRunning { get; private set; }

    /// <summary>How many chains have ended (tests and scripts wait on it).</summary>
    public int ChainsEnded { get; private set; }

    internal string? NoticeLink => LinkURL;

    protected override void Awake()
    {
        mng = this;
        GameObject.SurvivesSceneLoads = true;
        OS = "Android";
        if (!World.App.IsJapanese) TextLocarize();
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.ReviewCount)) prefs.SetInt(PrefKeys.ReviewCount, 1);
        if (!prefs.HasKey(PrefKeys.ReviewPlayCount)) prefs.SetInt(PrefKeys.ReviewPlayCount, RequirePlayCount);
    }

    /// <summary>Starts (or restarts) the start-up chain from the country request.</summary>
    public void Init()
    {
        NonNetworkFlag = false;
        if (canvas != null) canvas.ReferenceResolution = new Vector2(UiMng.targetWidth, 960f);
        AppID = World.App.AppId;
        Version = World.App.Version;
        ChainRunning = true;
        ShowBusy(true);
        StartRoutine(CountryCode());
    }

    /// <summary>The hand-over at the end of the chain: on to the launch screen unless a request failed.</summary>
    private void ProcessContinue()
    {
        ChainRunning = false;
        ChainsEnded++;
        ShowBusy(false);
        if (NonNetworkFlag) return;
        LoadMng.mng?.Init();
    }

    /// <summary>While a chain runs the spinner turns and "Retry" looks busy.</summary>
    private void ShowBusy(bool busy)
    {
        SpinnerObj?.SetActive(busy);
        if (RetryObj?.GetComponent<UiImage>() is { } img) img.Color = busy ? new Engine.Rendering.Color(0.75f, 0.75f, 0.75f, 1f) : Engine.Rendering.Color.White;
        if (NetworkLink != null) NetworkLink.Text = busy && AlertNetwork is { ActiveSelf: true } ? BusyLabel : RetryLabel;
    }

    private string RetryLabel => Languages.Text(World, "ServiceAlerts.NetworkLink");

    /// <summary>What "Retry" says while a retried check runs.</summary>
    public string BusyLabel => Languages.Text(World, "ServiceAlerts.Busy");
}
