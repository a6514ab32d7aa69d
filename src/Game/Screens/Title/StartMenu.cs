using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Engine.Scene;
using PimboJigsaw.Game.Common;
using PimboJigsaw.Game.Shell;

namespace PimboJigsaw.Game.Screens.Title;

/// <summary>The handler of the title screen's buttons, one per button, told apart by the object's name.</summary>
public sealed class StartMenu : Component
{
    public StartMng? startMng;

    /// <summary>What the button opens over the title: the select screen or the how-to screen.</summary>
    public Template? InstGameObj;

    protected override void OnPointerUp()
    {
        var name = GameObject.Name;
        if (name == "SoundBtn")
        {
            Music.Toggle(World);
            World.Log.Info(Music.IsOn(World) ? "music switched on" : "music switched off");
            startMng?.BgmMng();
        }
        if (name == "LangBtn")
        {
            Languages.Choose(World, Languages.Next(World));
            startMng?.Reletter();
        }
        if (name == "StartBtn" && InstGameObj != null) World.Instantiate(InstGameObj);
        if (name == "HowtoBtn" && InstGameObj != null) World.Instantiate(InstGameObj);
        if (name == "KalumaBtn") OpenAppList(World);
        if (name == "PimboBtn") Links.Open(World, GameSettings.Get(World, PimboSetting(World.App.Platform)));
    }

    /// <summary>The maker's app-list page; the iPhone build has none.</summary>
    public static void OpenAppList(World world)
    {
        if (world.App.Platform == RuntimePlatform.IPhone) return;
        Links.Open(world, "https://" + GameSettings.Get(world, GameSettings.AppListHost) + "/applist/pimbo.php?Name=pimbo_jigsaw");
    }

    /// <summary>The character site's address differs per platform (the phones get the smartphone page).</summary>
    public static string PimboSetting(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhone => GameSettings.PimboUrlIphone,
        RuntimePlatform.Android => GameSettings.PimboUrlAndroid,
        _ => GameSettings.PimboUrlOther,
    };
}
