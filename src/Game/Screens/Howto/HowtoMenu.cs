using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Screens.Howto;

/// <summary>
/// The handler of the how-to screen's buttons: "NextBtn" shows the next page, "BackBtn" hides its
/// own page again, "TopBtn" closes the whole how-to screen.
/// </summary>
public sealed class HowtoMenu : Component
{
    public GameObject? TargetObj;

    protected override void OnPointerUp()
    {
        var name = GameObject.Name;
        if (name == "NextBtn") TargetObj?.SetActive(true);
        if (name == "BackBtn") TargetObj?.SetActive(false);
        if (name == "TopBtn") World.Destroy(TargetObj);
    }
}
