using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>The score label writes what the term filled with the grouped score says, whatever the term's shape.</summary>
public class ScoreLabelTests : EngineTest
{
    private static GameUIScore MakeLabel()
    {
        var canvas = UiFactory.Canvas("Canvas", 0);
        var text = UiFactory.Text(canvas.Obj, "Score", Vector2.Zero, Vector2.One, "", 20, Quillory.Engine.Mathx.Colorf.White);
        return text.Obj.AddBehaviour<GameUIScore>();
    }

    private static string Filled(string term, long score) =>
        Loc.Get(term, new Dictionary<string, string> { ["score"] = NumberText.Grouped(score) });

    [Theory]
    [InlineData("Score: {score}")]
    [InlineData("{score}")]
    [InlineData("{score} points }")]
    [InlineData("{score} / {score}")]           // named twice
    [InlineData("{name} has {score}")]         // another brace to fill
    [InlineData("{scores} {score}")]           // a longer name first
    [InlineData("{score")]                     // never closed
    [InlineData("No score here")]
    public void The_label_says_what_the_filled_term_says(string text)
    {
        Loc.LoadJson("""{"language":"English","terms":{"hud_score":""" + System.Text.Json.JsonSerializer.Serialize(text) + ""","other":"Gold {score}!"}}""");
        Loc.LoadJson("""{"language":"German","terms":{"hud_score":"Punkte: {score}"}}""");
        var label = MakeLabel();
        foreach (long score in new long[] { 0, 999, 1_234_567 })
        {
            label.OnScoreChanged(score);
            Assert.Equal(Filled("hud_score", score), label.Label!.Text);
        }
        // A new language and another term are taken up at once.
        Loc.SetLanguage("German");
        label.OnScoreChanged(1_234_567);
        Assert.Equal("Punkte: 1.234.567", label.Label!.Text);
        Loc.SetLanguage("English");
        label.Term = "other";
        label.OnScoreChanged(4321);
        Assert.Equal("Gold 4,321!", label.Label!.Text);
        label.Term = "hud_score";
        label.OnScoreChanged(5);
        Assert.Equal(Filled("hud_score", 5), label.Label!.Text);
        // So is a table loaded again under the same language.
        Loc.LoadJson("""{"language":"English","terms":{"hud_score":"Now {score}"}}""");
        label.OnScoreChanged(7);
        Assert.Equal("Now 7", label.Label!.Text);
    }
}
