using System.Globalization;

namespace PimboJigsaw.Game.Tests;

/// <summary>Small scenes for the share and completed-picture tests.</summary>
internal static class ShareFixtures
{
    /// <summary>Above any screen's boxes, below the start-up tap blocker.</summary>
    public const int FixtureTapOrder = 10_000;

    /// <summary>A share button as the result screen wires one: a tap runs the result share on it.</summary>
    public sealed class ResultShareButton : Component
    {
        protected override void OnPointerUp() => StartRoutine(ShareRoutines.ResultShare(this));
    }

    /// <summary>Counts the presses that reach it (something lying under a view or panel).</summary>
    public sealed class PressCounter : Component
    {
        public int Releases;
        protected override void OnPointerUp() => Releases++;
    }

    /// <summary>A screen with one share button; returns the screen's root.</summary>
    public static GameObject ResultScreenWithShareButton(GameHost host)
    {
        var screen = host.World.Create("FixtureScreen");
        var btn = host.World.Create("FixtureShareBtn", screen);
        var box = btn.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.8f);
        box.IsTrigger = true;
        box.TapOrder = FixtureTapOrder;
        btn.AddComponent<ResultShareButton>();
        return screen;
    }

    /// <summary>A button of an opener screen, at a point of the world, below the views (as the result's buttons are).</summary>
    public static PressCounter ButtonBelow(GameHost host, Vector2 at, int tapOrder = 450)
    {
        var o = host.World.Create("FixtureBelowBtn");
        o.LocalPosition = new Vector3(at, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        box.IsTrigger = true;
        box.TapOrder = tapOrder;
        return o.AddComponent<PressCounter>();
    }

    /// <summary>Opens the completed-picture view as an opener does.</summary>
    public static GameObject OpenCompView(GameHost host, string level = "Easy", int stage = 0) => OpenCompView(host, Lv(level), stage);

    public static GameObject OpenCompView(GameHost host, Level level, int stage)
    {
        return CompScreen.Build(host.World, level, stage);
    }

    public static Vector2 ScreenPointOf(GameHost host, GameObject o) => host.Driver.ScreenPointOf(o);

    /// <summary>Runs a block under a culture and restores the one before.</summary>
    public sealed class CultureScope : IDisposable
    {
        private readonly CultureInfo _before = CultureInfo.CurrentCulture;

        public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

        public void Dispose() => CultureInfo.CurrentCulture = _before;
    }
}
