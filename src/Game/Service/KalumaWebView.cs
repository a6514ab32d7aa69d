using PimboJigsaw.Game.Screens.WebPage;

namespace PimboJigsaw.Game.Service;

public sealed partial class Kaluma
{
    /// <summary>The web page panel on this module's canvas (the component of <see cref="WebViewObj"/>).</summary>
    public static KMWebViewMng? webviewMng => KMWebViewMng.mng;
}
