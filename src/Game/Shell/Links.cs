using System.Runtime.CompilerServices;
using PimboJigsaw.Engine;
using PimboJigsaw.Engine.Platform;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.Shell;

/// <summary>
/// How the game opens a web or mail address: the platform's browser takes it, and when nothing
/// on the system could open it, the address goes to the clipboard and the game says so. For a
/// mail it is the plain mail address that is copied and shown (the prepared subject and body only
/// mean something to a mail program).
/// </summary>
public static class Links
{
    /// <summary>
    /// A second press on the same link within this many seconds is taken as the same press: a
    /// double click or Enter held down opens one browser tab, not several.
    /// </summary>
    public const double RepeatSeconds = 1.0;

    private sealed class LastOpened
    {
        public string Url = "";
        public double At = double.NegativeInfinity;
    }

    private static readonly ConditionalWeakTable<World, LastOpened> s_last = new();

    /// <summary>Hands the address over; done once the copy (if one was needed) is on its way.</summary>
    public static Task Open(World world, string url)
    {
        var last = s_last.GetOrCreateValue(world);
        if (last.Url == url && world.Time - last.At < RepeatSeconds)
        {
            world.Log.Info($"browser: {url} was handed over {world.Time - last.At:0.00} s ago; this press is the same one");
            return Task.CompletedTask;
        }
        last.Url = url;
        last.At = world.Time;
        return world.Platform.Browser.Open(url).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && t.Result.Result == OpenResult.NothingCouldOpen) world.Post(() => CopyInstead(world, t.Result.Address));
        }, TaskScheduler.Default);
    }

    private static void CopyInstead(World world, string address)
    {
        var mail = MailAddress(address);
        world.Log.Info($"browser: {(mail != null ? "the mail address " + mail : "the address " + address)} is copied to the clipboard");
        world.Platform.Clipboard.SetText(mail ?? address);
        if (mail != null) CopiedNotice.Show(world, Languages.Format(world, "Notices.CopiedMail", ("address", mail)));
        else CopiedNotice.Show(world);
    }

    /// <summary>The mail address of a mailto: address (percent-decoded, without its subject and body); null for any other.</summary>
    public static string? MailAddress(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return null;
        var to = url[7..];
        var q = to.IndexOf('?');
        if (q >= 0) to = to[..q];
        try
        {
            to = Uri.UnescapeDataString(to);
        }
        catch (UriFormatException)
        {
        }
        to = to.Trim();
        return to.Length == 0 || to.Any(c => char.IsControl(c) || Engine.Text.Graphemes.IsBidiControl(c)) ? null : to;
    }
}
