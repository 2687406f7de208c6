using System.Security.Cryptography;
using Quillory.Engine.Drawing;
using Quillory.Tests.SkillUse;

namespace Quillory.Tests.Views;

/// <summary>The painted icons of the skills and passives: one for every config, each its own picture.</summary>
public class SkillIconArtTests
{
    private static IEnumerable<SkillConfigBase> AllConfigs() =>
        SkillCatalogue.CreateSkillConfigs().Cast<SkillConfigBase>().Concat(SkillCatalogue.CreatePassiveConfigs());

    [Fact]
    public void Every_skill_and_passive_has_its_own_light_glyph_on_transparent()
    {
        var configs = AllConfigs().ToList();
        Assert.Equal((int)SkillType.kNum + (int)PassiveType.kNum, configs.Count);
        var seen = new Dictionary<string, string>();
        foreach (var cfg in configs)
        {
            var icon = cfg.Icon;
            Assert.True(icon != null, $"{cfg.Slug} has no icon");
            var pm = icon!.Pixmap;
            Assert.Equal((SkillIconArt.kSize, SkillIconArt.kSize), (pm.Width, pm.Height));

            // Enough ink to read at button size, enough clear ground to read as a shape, and the
            // edges left clear so the glyph never touches the button's face.
            int covered = 0, partial = 0;
            for (int y = 0; y < pm.Height; y++)
                for (int x = 0; x < pm.Width; x++)
                {
                    var c = pm.GetPixel(x, y);
                    if (c.A <= 0) continue;
                    Assert.True(c.R > 0.99f && c.G > 0.99f && c.B > 0.99f, $"{cfg.Slug}: a pixel is not white");
                    if (c.A > 0.5f) covered++;
                    if (c.A is > 0.02f and < 0.98f) partial++;
                }
            float frac = covered / (float)(pm.Width * pm.Height);
            Assert.InRange(frac, 0.08f, 0.6f);
            Assert.True(partial > 40, $"{cfg.Slug}: the edges are not smoothed");
            foreach (var (x, y) in new[] { (0, 0), (pm.Width - 1, 0), (0, pm.Height - 1), (pm.Width - 1, pm.Height - 1) })
                Assert.Equal(0f, pm.GetPixel(x, y).A);

            var hash = Convert.ToHexString(SHA256.HashData(pm.Pixels));
            Assert.False(seen.TryGetValue(hash, out var other), $"{cfg.Slug} looks exactly like {other}");
            seen[hash] = cfg.Slug;
        }
    }

    [Fact]
    public void Icons_are_painted_once_and_shared_by_fresh_catalogues()
    {
        var a = SkillCatalogue.CreateSkillConfigs()[(int)SkillType.kTeleport].Icon;
        var b = SkillCatalogue.CreateSkillConfigs()[(int)SkillType.kTeleport].Icon;
        Assert.Same(a, b);
        Assert.NotSame(SkillIconArt.For(SkillType.kPushSingle), SkillIconArt.For(PassiveType.kAddSquashDamage));
    }
}

/// <summary>The level-up choices and the skill bar draw the icon with the name beneath it.</summary>
public class SkillIconButtonTests : SkillUseFixture
{
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". . . . .",
        ". . E3 . .",
        ". . . . .",
        "P4 . . . .",
    ];

    /// <summary>The icon drawn in the button's colour with the name's text below it, both inside the button.</summary>
    private static void AssertIconAboveName(RecordingGraphics g, SkillConfigBase cfg, Engine.Ui.RectXfm button, Engine.Ui.UiText name)
    {
        var icon = g.Calls.Where(c => c.Kind == "sprite" && c.What == cfg.Icon!.Name).ToList();
        var draw = Assert.Single(icon);
        Assert.Equal(ChoiceLabel.For(cfg), name.Text);
        Assert.NotEqual(cfg.Slug, name.Text); // the display name, not the fallback
        // The text may be drawn word by word and with a shadow: take the copy of its first word nearest the icon.
        string word = name.Text.Split(' ')[0];
        var label = g.Calls.Where(c => c.Kind == "text" && c.What.StartsWith(word, StringComparison.Ordinal))
            .MinBy(c => (c.Center - draw.Center).LengthSquared());
        var r = button.ScreenRect;
        Assert.True((label.Center - draw.Center).Length() < r.Height, $"{cfg.Slug}: no name drawn on the button");
        Assert.True(label.Center.Y > draw.Center.Y + draw.Size.Y * 0.4f, $"{cfg.Slug}: the name is not below the icon");
        Assert.Equal(label.Color, draw.Color);
        // Square enough not to look squashed, big enough to read, and within the button.
        Assert.InRange(draw.Size.X / draw.Size.Y, 0.8f, 1.25f);
        Assert.True(draw.Size.Y >= 0.45f * r.Height, $"{cfg.Slug}: the icon is drawn {draw.Size.Y} px tall on a {r.Height} px button");
        Assert.InRange(draw.Size.X, 1, r.Width);
    }

    [Fact]
    public void The_skill_bar_shows_each_owned_skill_as_icon_and_name()
    {
        SkillType[] owned = [SkillType.kPushSingle, SkillType.kHeal1, SkillType.kWait];
        Boot(kBoard, owned);
        Host.Step(2);
        var g = Host.Render();
        var bar = SkillInventoryUI.Inst!;
        foreach (var t in owned.Prepend(SkillType.kUndo))
        {
            var b = bar.GetSkillButton(t)!;
            var cfg = b.GetSkillInst()!.Config;
            Assert.Same(cfg.Icon, b.SkillIcon.Sprite);
            Assert.True(b.SkillIcon.Obj.ActiveInHierarchy && b.LocSkillName.Obj.ActiveInHierarchy);
            AssertIconAboveName(g, cfg, b.Rect, b.LocSkillName);
        }
    }

    [Fact]
    public void The_level_up_choices_show_icon_and_name_and_a_reused_button_takes_the_new_icon()
    {
        Boot(kBoard, []);
        Record.PlayerLevel = 2;
        var lu = LevelUpUI.Inst!;
        lu.Activate();
        Host.Step(30);
        var first = lu.Buttons.Select(b => b.Config!).ToList();
        var g = Host.Render();
        foreach (var b in lu.Buttons)
        {
            Assert.Same(b.Config!.Icon, b.SkillIcon.Sprite);
            AssertIconAboveName(g, b.Config, b.Obj.GetBehaviour<Engine.Ui.RectXfm>()!, b.LabelSkillName);
        }

        // The pool hands the same buttons to a later offer: each must show its new choice, not the old one.
        var btn = lu.Buttons[0];
        var other = Skills.GetPassiveConfig(PassiveType.kThorns);
        btn.Init(other);
        Host.Step();
        Assert.Same(other.Icon, btn.SkillIcon.Sprite);
        Assert.Equal(ChoiceLabel.For(other), btn.LabelSkillName.Text);
        var again = Host.Render();
        AssertIconAboveName(again, other, btn.Obj.GetBehaviour<Engine.Ui.RectXfm>()!, btn.LabelSkillName);
        if (lu.Buttons.Skip(1).All(o => o.Config != first[0]))
            Assert.DoesNotContain(again.Calls, c => c.Kind == "sprite" && c.What == first[0].Icon!.Name);
    }
}
