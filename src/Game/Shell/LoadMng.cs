using PimboJigsaw.Engine.Scene;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// The launch screen's manager. The service module calls <see cref="Init"/> at the end of a
/// start-up check that passed; until the launch screen itself is built, that only marks it ready.
/// </summary>
public sealed class LoadMng : Component
{
    public static LoadMng? mng;

    internal static void ResetStatics() => mng = null;

    /// <summary>Init has run: the start-up check passed.</summary>
    public bool Ready { get; private set; }

    protected override void OnEnable() => mng = this;

    public void Init()
    {
        Ready = true;
        World.Log.Info("launch screen ready");
    }
}
