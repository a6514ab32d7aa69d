using PimboJigsaw.Engine;
using PimboJigsaw.Game.Common;

namespace PimboJigsaw.Game.OwnPictures;

/// <summary>What the player is told about their own pictures: the "Pictures" group of the text catalogue.</summary>
public static class PictureTexts
{
    /// <summary>The catalogue of the language the game shows now (the title's language button may have changed it).</summary>
    public static TextCatalogue For(World world) => Languages.Texts(world);

    /// <summary>The catalogue of a language, from an asset folder (before a game runs: --add-picture).</summary>
    public static TextCatalogue Load(string assetRoot, string language) => TextCatalogue.Load(assetRoot, language);

    public static string Text(TextCatalogue t, string name) => t["Pictures." + name];

    public static string Trouble(TextCatalogue t, PictureTrouble trouble) => Text(t, trouble.ToString());

    /// <summary>The notes on a picture added all the same, one after the other.</summary>
    public static string Notes(TextCatalogue t, PictureNote n)
    {
        var parts = new List<string>();
        foreach (var note in new[] { PictureNote.ScaledUp, PictureNote.FirstFrame, PictureNote.EightBits })
        {
            if (n.HasFlag(note)) parts.Add(Text(t, note.ToString()));
        }
        return string.Join(t.Language == TextCatalogue.BaseLanguage ? "。" : "; ", parts);
    }

    /// <summary>The one line that tells how adding a file went.</summary>
    public static string Outcome(TextCatalogue t, AddOutcome o)
    {
        if (o.Trouble is { } trouble) return t.Format("Pictures.Refused", ("name", o.SourceName), ("reason", Trouble(t, trouble)));
        var line = t.Format("Pictures.Added", ("name", o.SourceName));
        var notes = Notes(t, o.Notes);
        return notes.Length == 0 ? line : line + (t.Language == TextCatalogue.BaseLanguage ? "(" + notes + ")" : " (" + notes + ")");
    }
}
