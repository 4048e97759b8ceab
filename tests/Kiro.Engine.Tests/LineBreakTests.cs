using Kiro;

public class LineBreakTests
{
    // Every character is 10 units wide, like a monospaced font.
    private static float Mono(string s) => s.Length * 10f;

    private static string Wrap(string text, float width, bool rich = true) =>
        TextHyphenationRules.WrapText(text, rich, Mono, width);

    [Fact]
    public void LatinPiecesKeepPunctuationWithTheirWord()
    {
        Assert.Equal(["Hello,", " ", "world"], TextHyphenationRules.SplitWrap("Hello, world", true));
        Assert.Equal(["Привет", "  ", "мир!"], TextHyphenationRules.SplitWrap("Привет  мир!", true));
    }

    [Fact]
    public void JapaneseGivesOnePiecePerCharacterWithKinsokuAttachments()
    {
        // small kana, closing brackets and punctuation stay with the character before; opening brackets with the one after
        Assert.Equal(["今", "日", "は", "「ちょっ", "と」", "待っ", "て。"],
            TextHyphenationRules.SplitWrap("今日は「ちょっと」待って。", true));
    }

    [Fact]
    public void RichTextTagsArePiecesOfTheirOwnOnlyWhenRichTextIsOn()
    {
        Assert.Equal(["a", " ", "<color=red>", "bc", "</color>", "\n", "d"],
            TextHyphenationRules.SplitWrap("a <color=red>bc</color>\nd", true));
        Assert.Equal(["a", " ", "<color=red>bc</color>", "\n", "d"],
            TextHyphenationRules.SplitWrap("a <color=red>bc</color>\nd", false));
    }

    [Theory]
    [InlineData("short text", 200, "short text")]                 // fits: untouched
    [InlineData("aaa bbb ccc", 70, "aaa bbb\nccc")]               // the space at the break is dropped
    [InlineData("aaaaa bbb", 50, "aaaaa\nbbb")]
    [InlineData("ab averyverylongword cd", 60, "ab \naveryverylongword\ncd")] // a long word alone, no empty line
    [InlineData("averyverylongword cd", 60, "averyverylongword\ncd")]
    [InlineData("one\n two", 200, "one\ntwo")]                    // a space opening a line is dropped
    [InlineData("あいうえお。", 50, "あいうえ\nお。")]             // 。 never starts a line: お comes along
    [InlineData("あいう「えお", 40, "あいう\n「えお")]             // 「 never ends a line
    public void WrapsAtPieceBoundaries(string text, float width, string expected)
    {
        Assert.Equal(expected, Wrap(text, width));
    }

    [Fact]
    public void ACharacterOutsideTheBasicPlaneIsNeverSplit()
    {
        // 𠮟 is two UTF-16 units; both halves belong to one piece, so no line feed can land between them.
        Assert.Equal(["a", "𠮟", "る"], TextHyphenationRules.SplitWrap("a𠮟る", true));
        Assert.Equal("𠮟\n𠮟", Wrap("𠮟𠮟", 30));
    }

    [Fact]
    public void A_coloured_icon_keeps_to_the_word_it_opens_and_its_tags_take_no_width()
    {
        // The unit page lists terrains as a coloured hex and the terrain's name: a line may not part them.
        Assert.Equal(["<color=red>", "\u2B22</color>Plain\u00A02", " ", "\uE000:30"],
            TextHyphenationRules.SplitWrap("<color=red>\u2B22</color>Plain\u00A02 \uE000:30", true));
        // "⬢Plain 2" is eight characters wide, not sixteen: it fits in 90 on a line of its own.
        Assert.Equal("ab <color=red>\n\u2B22</color>Plain\u00A02", Wrap("ab <color=red>\u2B22</color>Plain\u00A02", 90));
    }

    [Fact]
    public void MarkupTakesNoWidthAndStaysWithFollowingText()
    {
        // Eight visible characters: without markup width it fits in 80.
        Assert.Equal("<b>abcd</b> <color=#ff0000>efg</color>", Wrap("<b>abcd</b> <color=#ff0000>efg</color>", 90));
        // The tag never breaks by itself: the line ends after it, before the word it colours.
        Assert.Equal("<b>abcd</b> <color=#ff0000>\nefghij</color>", Wrap("<b>abcd</b> <color=#ff0000>efghij</color>", 80));
    }

    [Fact]
    public void WithRichTextOffATagInsideAWordIsMeasured()
    {
        // "<b>ab</b>" begins with "<" and holds a tag: width 0; "x<b>y</b>" is measured as nine characters.
        Assert.Equal("x<b>y</b> <b>ab</b>", Wrap("x<b>y</b> <b>ab</b>", 100, rich: false));
        Assert.Equal("zz \nx<b>y</b>", Wrap("zz x<b>y</b>", 100, rich: false));
    }
}
