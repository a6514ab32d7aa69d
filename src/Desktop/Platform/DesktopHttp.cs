using PimboJigsaw.Engine.Diagnostics;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.ServiceCore;

namespace PimboJigsaw.Desktop.Platform;

/// <summary>
/// The HTTP facility on a desktop: the engine's, with the embedded stand-in service answering
/// <see cref="StandInHandler.BaseUrl"/> in-process when the game runs without a service of its own.
/// </summary>
public sealed class DesktopHttp : HttpFacility
{
    public DesktopHttp(StandInHandler? standIn = null, Log? log = null)
        : base(standIn, StandInHandler.Serves, log)
    {
    }
}
