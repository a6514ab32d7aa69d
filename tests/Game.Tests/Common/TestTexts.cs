namespace PimboJigsaw.Game.Tests;

/// <summary>The game's own text catalogue, as the tests read it.</summary>
public static class TestTexts
{
    public static TextCatalogue Of(string language) => TextCatalogue.Load(AssetLocator.Find(), language);

    public static TextCatalogue Ja => Of("ja");
    public static TextCatalogue En => Of("en");
}
