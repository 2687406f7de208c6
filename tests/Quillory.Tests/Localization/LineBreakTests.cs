/*
 * Draws one label through LineCapture, which measures with the shipped font and keeps the text
 * runs, then rebuilds the lines from the run positions to see where the label wrapped. The rule
 * for a single pair of characters is checked apart from drawing, by calling RichText directly.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Localization;

/// <summary>Text written without spaces wraps between characters, keeping punctuation and small kana with their word.</summary>
public class LineBreakTests : EngineTest
{
    /// <summary>
    /// Characters that may not open a line: closing punctuation and brackets, the long vowel mark
    /// and small kana. The opening bracket has the reverse rule, checked at line ends.
    /// </summary>
    private const string kNoLineStart = "、。！？ーっゃゅょ」）";

    [Theory]
    [InlineData("すべての敵が予告した動きを忘れる。スタンと入れ替わる。", 90)]
    [InlineData("傷ついているときに金を拾うと、回復が1増える。重ねがけ可。", 70)]
    [InlineData("「レベルアップ！」ゲームオーバー、やり直しますか？", 60)]
    public void Japanese_wraps_inside_its_label_and_no_line_starts_with_closing_punctuation(string text, float width)
    {
        var canvas = UiFactory.Canvas("Canvas", 0);
        var t = UiFactory.Text(canvas.Obj, "t", Vector2.Zero, Vector2.Zero, text, 16, Colorf.White, TextAnchor.UpperLeft);
        t.Rect.Set(Vector2.Zero, Vector2.Zero, new(0, 0), new(width, 400));
        var g = new LineCapture(540, 960);
        Engine.Drawing.Renderer.DrawFrame(g);
        var lines = g.Lines();
        // Fewer lines would leave the check of line starts with little or nothing to look at.
        Assert.True(lines.Count >= 3, string.Join("|", lines));
        // Joined again, the lines must give the exact text, so a wrap may not drop, add or reorder
        // a character.
        Assert.Equal(text, string.Concat(lines));
        // The first line is skipped because its start is the start of the text, not a break.
        foreach (var l in lines.Skip(1)) Assert.DoesNotContain(l[0], kNoLineStart);
        // Half a pixel is allowed for rounding: at width 90 a line of 90.5 still passes.
        foreach (var l in lines) Assert.True(new FontMeasuringGraphics(540, 960).MeasureText(l, 16).X <= width + 0.5f, $"\"{l}\" is wider than {width}");
        Assert.DoesNotContain(lines, l => l.EndsWith('「'));
    }

    [Fact]
    public void Latin_text_still_breaks_only_at_spaces()
    {
        Assert.False(RichText.IsCjkBreak('a', 'b'));
        // The arguments are the characters before and after the possible break. It is allowed
        // between two kanji, but not between a digit and the kanji after it, before a full stop or
        // after an opening bracket.
        Assert.False(RichText.IsCjkBreak('1', '回'));
        Assert.True(RichText.IsCjkBreak('回', '復'));
        Assert.False(RichText.IsCjkBreak('る', '。'));
        Assert.False(RichText.IsCjkBreak('「', 'レ'));
        // With no space and no allowed break inside, the word must stay one piece.
        Assert.Single(RichText.Parse("Schwebegold", true, 16));
    }

    /// <summary>Measures with the shipped font and keeps the drawn runs, grouped into lines by their height on screen.</summary>
    private sealed class LineCapture(int w, int h) : Engine.Drawing.IGraphics
    {
        private readonly FontMeasuringGraphics _m = new(w, h);
        private readonly List<(float Y, float X, string Text)> _runs = new();
        public int Width => w;
        public int Height => h;

        public List<string> Lines() => _runs.GroupBy(r => MathF.Round(r.Y)).OrderBy(gr => gr.Key)
            .Select(gr => string.Concat(gr.OrderBy(r => r.X).Select(r => r.Text))).ToList();

        public void DrawSprite(Engine.Drawing.Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Colorf tint, bool flipX) { }
        public void DrawRect(Vector2 topLeft, Vector2 size, Colorf color) { }
        public void DrawLine(Vector2 a, Vector2 b, float thickness, Colorf color) { }
        public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, Engine.Drawing.TextAlign align) => _runs.Add((anchor.Y, anchor.X, text));
        public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, Engine.Drawing.TextAlign align, bool bold) => _runs.Add((anchor.Y, anchor.X, text));
        public Vector2 MeasureText(string text, float pixelHeight) => _m.MeasureText(text, pixelHeight);
        public Vector2 MeasureText(string text, float pixelHeight, bool bold) => _m.MeasureText(text, pixelHeight, bold);
        public void PushClip(Vector2 topLeft, Vector2 size) { }
        public void PopClip() { }
    }
}
