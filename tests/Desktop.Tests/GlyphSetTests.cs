/*
 * Checks the character lists behind the font atlas: the kanji list by its size and order, the
 * preload by looking up every code point of real texts in it, and the splitting of text into code
 * points that those lookups rest on.
 */
using PimboJigsaw.Desktop.Rendering;

namespace PimboJigsaw.Desktop.Tests;

/// <summary>The characters the font atlas starts with.</summary>
public class GlyphSetTests
{
    [Fact]
    public void JisLevelOneIsTheRightTwoThousandNineHundredAndSixtyFiveKanji()
    {
        var kanji = GlyphSet.JisLevel1Kanji().ToArray();
        // Rows 16 to 46 are full, 31 * 94 = 2914, and row 47 adds 51.
        Assert.Equal(2965, kanji.Length);
        Assert.Equal(kanji.Length, kanji.Distinct().Count());
        // In JIS order: row 16 cells 1 and 10, row 17 cell 1 (odd and even rows are laid out
        // differently in Shift_JIS), and the last, row 47 cell 51.
        Assert.Equal('亜', kanji[0]);
        Assert.Equal('葵', kanji[9]);
        // A row has 94 cells, so index 94 is the first cell of the second row.
        Assert.Equal('院', kanji[94]);
        Assert.Equal('腕', kanji[^1]);
    }

    [Fact]
    public void ThePreloadCoversTheGamesOwnTexts()
    {
        var set = GlyphSet.Preload().ToHashSet();
        const string texts = "もりのピムボ ジグソーパズル ステージせんたく タイトルへ とじる つづける はい いいえ シェア ほかのアプリ " +
                             "ベスト タップでとじる ポーズちゅう ステージせんたくに もどりますか？ 「森」、。・…！ Pimbo Jigsaw 1.0.0 ＡＢＣ１２３ " +
                             "通信エラー 再試行 最新版 更新 メンテナンス中 お知らせ 閉じる 問い合わせ 利用規約 個人情報 保護方針";
        var missing = GlyphSet.Codepoints(texts).Where(c => !set.Contains(c)).Select(char.ConvertFromUtf32).Distinct().ToArray();
        Assert.True(missing.Length == 0, "not preloaded: " + string.Concat(missing));
    }

    [Fact]
    public void ThePreloadCoversEveryTextOfEveryCatalogueLanguage()
    {
        var set = GlyphSet.Preload().ToHashSet();
        var assets = Engine.Hosting.AssetLocator.Find();
        foreach (var language in Game.Common.TextCatalogue.LanguagesIn(assets))
        {
            var texts = Game.Common.TextCatalogue.Read(Game.Common.TextCatalogue.FileOf(assets, language));
            // Each missing character keeps its text's key, so a failure names the entry to look
            // at.
            var missing = texts.SelectMany(t => GlyphSet.Codepoints(t.Value).Where(c => !set.Contains(c)).Select(c => (t.Key, Char: char.ConvertFromUtf32(c)))).ToArray();
            Assert.True(missing.Length == 0, $"{language}: not preloaded: " + string.Join(", ", missing.Select(m => $"{m.Char} ({m.Key})")));
        }
    }

    [Fact]
    public void CodepointsJoinSurrogatePairsAndDropLineBreaks()
    {
        // The seven UTF-16 units become three code points: the pair D842 DFB7 joins into 0x20BB7,
        // and the tab is dropped along with the line breaks.
        Assert.Equal([0x41, 0x20BB7, 0x3042], GlyphSet.Codepoints("A\n𠮷\r\tあ"));
    }
}
