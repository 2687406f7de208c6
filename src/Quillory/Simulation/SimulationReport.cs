/*
 * Draws ten PNG charts from a finished run and writes them with an HTML page into one folder.
 * Write is the entry point: it registers the game font and makes sure the text tables are loaded,
 * both before the first chart, then has Chart render and save each picture while the chart list is
 * being built. Each chart method only reduces the played games to arrays and adds them to the plot
 * it is handed. Page then turns the same result and the chart list into the HTML, which refers to
 * the pictures by bare file name. The only state kept between calls is whether the fonts were
 * registered.
 */
using System.Globalization;
using System.Net;
using System.Text;
using ScottPlot;

namespace Quillory;

/// <summary>
/// The balance report of a simulated run (the --report option): one HTML page with PNG charts of
/// the levels reached, the turns survived, the scores, what ended the games, the danger tier over
/// the turns, how often each skill and passive was offered, picked and used, and how often
/// level-ups come, so a designer reads the run without a spreadsheet. Charts are drawn with the
/// game's own font.
/// </summary>
public static class SimulationReport
{
    private const int kW = 900, kH = 420;
    private const string kFont = "Quillory";
    /// <summary>
    /// Numbers in labels and on the page are formatted with this culture, so the decimal sign does
    /// not change with the machine's regional settings.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly Color kBlue = new(52, 110, 190), kOrange = new(230, 140, 40), kGreen = new(70, 160, 90), kGrey = new(150, 150, 150);

    /// <summary>Writes index.html and its charts into <paramref name="dir"/> (made when missing).</summary>
    public static void Write(string dir, SimulationOptions o, SimulationResult r)
    {
        Directory.CreateDirectory(dir);
        UseGameFont();
        // The names of skills and passives come from the text tables (workers send them in English).
        if (!Engine.Localization.Loc.HasTerm("skill_push_name")) GameApp.LoadTexts();
        // Charts and page both work on this list of played games; it may be empty, and the
        // averages, maxima and shares below guard against that.
        var games = r.Played;
        var charts = new List<(string File, string Title, string Caption)>
        {
            // The initializer runs its elements in order, and each Chart call saves its PNG before
            // returning the entry, so the list order is the drawing order and also the order of
            // figures on the page.
            Chart(dir, "levels.png", "Level reached", "How many games ended at each level.", p => LevelsChart(p, r)),
            Chart(dir, "progress.png", "Level over the turns", "The level of the games still going after each turn: the middle half of them (shaded), the median and the best; the dashed line (right axis) is the share of games still going.", p => ProgressChart(p, games, o.Turns)),
            Chart(dir, "turns.png", "Turns survived", $"Games by the turns they lasted (the run stops a game at {o.Turns}).", p => Histogram(p, games.Select(g => (double)g.Turns).ToList(), "turns", kBlue)),
            Chart(dir, "score.png", "Score", "Games by their final score, on a doubling scale (each bar covers twice the score of the one before).", p => ScoreChart(p, games)),
            Chart(dir, "end.png", "How the games ended", "What ended each lost game, as the results screen names it (what last hurt the player), beside the games the turn limit stopped.", p => CountsChart(p, games.GroupBy(g => g.End).ToDictionary(x => x.Key, x => x.Count()), kOrange)),
            Chart(dir, "danger.png", "Danger over the turns", "The danger tier shown after each turn: the mean over the games still going and the highest any of them had; the dashed line (right axis) is the share of games still going.", p => DangerChart(p, games, o.Turns)),
            Chart(dir, "skills.png", "Skills: offered and picked", "Times each active skill was offered at a level-up and picked, over all games.", p => OfferChart(p, games, skills: true)),
            Chart(dir, "skilluse.png", "Skills used in play", "Times each skill was used over all games, and per game that picked it (in brackets).", p => UseChart(p, games)),
            Chart(dir, "passives.png", "Passives: offered and picked", "Times each passive was offered at a level-up and picked, over all games.", p => OfferChart(p, games, skills: false)),
            Chart(dir, "levelups.png", "Level-ups per turn", "Level-ups per 100 turns in each stretch of 25 turns, over the games still going then.", p => LevelUpRateChart(p, games, o.Turns)),
        };
        // Written last, so the page appears only once every picture it names has been saved. The
        // encoding leaves out the byte order mark; the page declares its charset itself.
        File.WriteAllText(Path.Combine(dir, "index.html"), Page(o, r, charts), new UTF8Encoding(false));
    }

    /// <summary>
    /// ScottPlot's font registry is static, so one registration serves every later report in the
    /// process.
    /// </summary>
    private static bool _fontAdded;

    private static void UseGameFont()
    {
        // The flag is set even when no font file was found, so the files are looked for only once
        // per process.
        if (_fontAdded) return;
        var folder = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        var regular = Path.Combine(folder, "Mplus1-Regular.ttf");
        var bold = Path.Combine(folder, "Mplus1-Bold.ttf");
        if (File.Exists(regular)) Fonts.AddFontFile(kFont, regular, bold: false, italic: false);
        if (File.Exists(bold)) Fonts.AddFontFile(kFont, bold, bold: true, italic: false);
        // The default changes only when the regular face exists. With the bold file alone, or
        // neither, ScottPlot keeps its own default font and the charts are still drawn.
        if (File.Exists(regular)) Fonts.Default = kFont;
        _fontAdded = true;
    }

    /// <summary>
    /// Gives each chart a fresh Plot, so axes, limits and legends set by one drawing method cannot
    /// leak into the next. The callback runs at once, and the returned tuple is what Page needs to
    /// show the picture.
    /// </summary>
    private static (string, string, string) Chart(string dir, string file, string title, string caption, Action<Plot> draw)
    {
        var plt = new Plot();
        draw(plt);
        plt.Title(title);
        // The size is in pixels and shared by all charts; the page scales wider images down to its
        // column.
        plt.SavePng(Path.Combine(dir, file), kW, kH);
        return (file, title, caption);
    }

    private static void LevelsChart(Plot p, SimulationResult r)
    {
        var levels = r.LevelsReached;
        // With no levels recorded the axis still gets one slot, level 1, with an empty bar; Max
        // would throw on an empty collection.
        int max = levels.Count == 0 ? 1 : levels.Keys.Max();
        var pos = Enumerable.Range(1, max).Select(l => (double)l).ToArray();
        // Levels at which no game ended are missing from the dictionary and become zero bars,
        // which keeps the axis continuous from 1 to the highest level.
        var vals = pos.Select(l => (double)levels.GetValueOrDefault((int)l)).ToArray();
        var bars = p.Add.Bars(pos, vals);
        bars.Color = kGreen;
        p.Axes.Bottom.SetTicks(pos, pos.Select(l => l.ToString(Inv)).ToArray());
        p.XLabel("level reached");
        p.YLabel("games");
        p.Axes.Margins(bottom: 0);
    }

    /// <summary>Bars of counts in up to 20 equal bins.</summary>
    private static void Histogram(Plot p, List<double> values, string what, Color color)
    {
        if (values.Count == 0) return;
        double lo = values.Min(), hi = values.Max();
        // Adding 1 counts both ends of the range: values from 10 to 59 span 50, which is capped at
        // 20 bins. If all values are equal there is a single bin.
        int bins = Math.Clamp((int)Math.Ceiling(hi - lo + 1), 1, 20);
        // The width is rounded up to a whole number so that each bin covers the same number of
        // turns. For the span of 50 it is ceil(50 / 20) = 3, so 59 lands in bin 49 / 3 = 16 and
        // the last three bins stay empty.
        double width = Math.Max(1, Math.Ceiling((hi - lo + 1) / bins));
        var counts = new double[bins];
        foreach (var v in values) counts[Math.Min(bins - 1, (int)((v - lo) / width))]++;
        // Bars are placed at the middle of their bin: with a low end of 10 and width 3, the first
        // bar sits at 11.5.
        var pos = Enumerable.Range(0, bins).Select(i => lo + (i + 0.5) * width).ToArray();
        var bars = p.Add.Bars(pos, counts);
        bars.Color = color;
        foreach (var b in bars.Bars) b.Size = width * 0.9;
        p.XLabel(what);
        p.YLabel("games");
        p.Axes.Margins(bottom: 0);
    }

    private static void ScoreChart(Plot p, IReadOnlyList<SimGame> games)
    {
        if (games.Count == 0) return;
        // The bin is the bit length of the score: 0 or less gives 0, 1 gives 1, 2 and 3 give 2, 4
        // to 7 give 3, and 1000 gives 10, the bin for 512 to 1023.
        int Bin(long s) => s <= 0 ? 0 : 64 - (int)ulong.LeadingZeroCount((ulong)s);
        int top = games.Max(g => Bin(g.Score));
        var counts = new double[top + 1];
        foreach (var g in games) counts[Bin(g.Score)]++;
        var pos = Enumerable.Range(0, top + 1).Select(i => (double)i).ToArray();
        var bars = p.Add.Bars(pos, counts);
        bars.Color = kBlue;
        // The label is the lowest score of the bin, the inverse of Bin: bin 10 shows 1 << 9 = 512.
        // Bin 0 has no such power of two and is labelled by hand.
        p.Axes.Bottom.SetTicks(pos, pos.Select(i => i == 0 ? "0" : ScoreLabel(1L << ((int)i - 1))).ToArray());
        p.XLabel("score from");
        p.YLabel("games");
        p.Axes.Margins(bottom: 0);
    }

    /// <summary>
    /// The shifts cut off any remainder, which loses nothing here because the caller passes only
    /// powers of two: 512 stays "512", 1024 becomes "1K" and 1 &lt;&lt; 20 becomes "1M".
    /// </summary>
    private static string ScoreLabel(long v) => v >= 1 << 20 ? (v >> 20).ToString(Inv) + "M" : v >= 1 << 10 ? (v >> 10).ToString(Inv) + "K" : v.ToString(Inv);

    private static void CountsChart(Plot p, Dictionary<string, int> counts, Color color)
    {
        // Equal counts are ordered by name, so the same run gives the same chart whatever order
        // the dictionary yields.
        var items = counts.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        // The vertical axis grows upward, so positions are handed out in reverse: of three items
        // the largest gets 2 and the smallest 0, which puts the largest on top.
        var pos = Enumerable.Range(0, items.Count).Select(i => (double)(items.Count - 1 - i)).ToArray();
        var bars = p.Add.Bars(pos, items.Select(kv => (double)kv.Value).ToArray());
        bars.Horizontal = true;
        bars.Color = color;
        p.Axes.Left.SetTicks(pos, items.Select(kv => kv.Key).ToArray());
        p.XLabel("games");
        p.Axes.Margins(left: 0);
    }

    private static void DangerChart(Plot p, IReadOnlyList<SimGame> games, int turns)
    {
        // Stopping at the longest danger list means at least one game has an entry for every turn
        // drawn, so Average and Max below never meet an empty list.
        int n = games.Count == 0 ? 0 : Math.Min(turns, games.Max(g => g.Danger.Count));
        if (n == 0) return;
        var xs = new double[n];
        var mean = new double[n];
        var top = new double[n];
        var alive = new double[n];
        for (int t = 0; t < n; t++)
        {
            xs[t] = t + 1;
            // Index t holds the tier after turn t + 1. Games that ended earlier drop out, so the
            // mean covers only those still going and can rest on very few games towards the right.
            var at = games.Where(g => g.Danger.Count > t).Select(g => (double)g.Danger[t]).ToList();
            mean[t] = at.Average();
            top[t] = at.Max();
            alive[t] = at.Count / (double)games.Count;
        }
        double maxTier = top.Max();
        var m = p.Add.Scatter(xs, mean);
        m.MarkerSize = 0;
        m.LineWidth = 2;
        m.Color = kOrange;
        m.LegendText = "mean danger tier";
        var hi = p.Add.Scatter(xs, top);
        hi.MarkerSize = 0;
        hi.Color = kOrange.WithAlpha(0.45);
        hi.LegendText = "highest tier";
        StillGoing(p, xs, alive.Select(v => v * 100).ToArray());
        // The floor of 1 keeps a usable scale when the tier never left 0: the axis then runs from
        // 0 to 2.
        p.Axes.SetLimitsY(0, Math.Max(1, maxTier) + 1, p.Axes.Left);
        p.XLabel("turn");
        p.YLabel("danger tier");
        p.ShowLegend(Alignment.LowerRight);
    }

    /// <summary>The level of each game after <paramref name="turn"/> turns (1 before its first level-up).</summary>
    private static int LevelAt(SimGame g, int turn)
    {
        int lvl = 1;
        // Each entry is one level gained, so a turn listed twice adds two levels. With level-ups
        // on turns 5 and 12 the result is 1 at turn 4, 2 at turn 5 and 3 at turn 12.
        foreach (var t in g.LevelUpTurns) if (t <= turn) lvl++;
        return lvl;
    }

    private static void ProgressChart(Plot p, IReadOnlyList<SimGame> games, int turns)
    {
        int n = games.Count == 0 ? 0 : Math.Min(turns, games.Max(g => g.Turns));
        if (n == 0) return;
        var xs = new double[n];
        var lo = new double[n];
        var mid = new double[n];
        var hi = new double[n];
        var top = new double[n];
        var alive = new double[n];
        for (int t = 0; t < n; t++)
        {
            xs[t] = t + 1;
            // A game that lasted 10 turns is counted for turns 1 to 10, its last turn included.
            // The sort is required, because the quartiles below are read by position.
            var at = games.Where(g => g.Turns > t).Select(g => LevelAt(g, t + 1)).OrderBy(l => l).ToList();
            if (at.Count == 0) continue;
            // Quartiles are picked by index without interpolation: of 8 games the entries 2, 4 and
            // 6 are used, so an even count takes the upper of the two middle values as its median.
            // A single game supplies all of them.
            lo[t] = at[at.Count / 4];
            mid[t] = at[at.Count / 2];
            hi[t] = at[Math.Min(at.Count - 1, at.Count * 3 / 4)];
            top[t] = at[^1];
            alive[t] = 100.0 * at.Count / games.Count;
        }
        var band = p.Add.FillY(xs, lo, hi);
        band.FillColor = kGreen.WithAlpha(0.25);
        band.LineColor = Colors.Transparent;
        band.LegendText = "middle half of the games";
        var m = p.Add.Scatter(xs, mid);
        m.MarkerSize = 0;
        m.LineWidth = 2;
        m.Color = kGreen;
        // Levels change in whole jumps, so the line is drawn in steps; sloped segments would
        // suggest levels in between.
        m.ConnectStyle = ConnectStyle.StepHorizontal;
        m.LegendText = "median level";
        var b = p.Add.Scatter(xs, top);
        b.MarkerSize = 0;
        b.Color = kBlue;
        b.ConnectStyle = ConnectStyle.StepHorizontal;
        b.LegendText = "best game";
        StillGoing(p, xs, alive);
        p.Axes.SetLimitsY(0, top.Max() + 1, p.Axes.Left);
        p.XLabel("turn");
        p.YLabel("level");
        p.ShowLegend(Alignment.LowerRight);
    }

    /// <summary>The share of games still going at each turn, dashed on the right axis.</summary>
    private static void StillGoing(Plot p, double[] xs, double[] percent)
    {
        // Expects percentages from 0 to 100, not fractions, which is why DangerChart multiplies by
        // 100 before calling.
        var a = p.Add.Scatter(xs, percent);
        a.MarkerSize = 0;
        a.Color = kGrey;
        a.LinePattern = LinePattern.Dashed;
        a.LegendText = "games still going (right axis)";
        // The curve must be bound to the right axis, or it would be measured on the scale of
        // levels or tiers. The callers set their own limits on the left axis by name for the same
        // reason.
        a.Axes.YAxis = p.Axes.Right;
        p.Axes.Right.Label.Text = "games still going (%)";
        p.Axes.SetLimitsY(0, 105, p.Axes.Right);
    }

    private static void UseChart(Plot p, IReadOnlyList<SimGame> games)
    {
        var used = Sum(games, g => g.Used);
        var items = used.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        if (items.Count == 0) return;
        var pos = Enumerable.Range(0, items.Count).Select(i => (double)(items.Count - 1 - i)).ToArray();
        var bars = p.Add.Bars(pos, items.Select(kv => (double)kv.Value).ToArray());
        bars.Horizontal = true;
        bars.Color = kGreen;
        string Label(string name, int times)
        {
            // A game counts as an owner if it picked the skill or used it without a recorded pick.
            // A skill used 30 times in 12 such games is labelled with (2.5).
            int owners = games.Count(g => g.Picked.ContainsKey(name) || g.Used.ContainsKey(name));
            return owners == 0 ? name : string.Create(Inv, $"{name} ({times / (double)owners:0.#})");
        }
        p.Axes.Left.SetTicks(pos, items.Select(kv => Label(kv.Key, kv.Value)).ToArray());
        p.XLabel("times used, all games");
        p.Axes.Margins(left: 0);
    }

    private static void OfferChart(Plot p, IReadOnlyList<SimGame> games, bool skills)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var offered = Sum(games, g => g.Offered);
        var picked = Sum(games, g => g.Picked);
        var skillNames = SkillNames();
        // Both tallies feed the names, so one that appears in only one of them still gets its pair
        // of bars. Whatever is not among the active skills' names is treated as a passive.
        foreach (var k in offered.Keys.Concat(picked.Keys))
            if (skillNames.Contains(k) == skills) names.Add(k);
        var list = names.ToList();
        var series = new[] { ("offered", offered, kGrey), ("picked", picked, kBlue) };
        var bars = new List<Bar>();
        // One slot more than there are series leaves a gap between names: with two series, name i
        // has bars at 3i and 3i + 1, slot 3i + 2 stays empty, and its label is centred at 3i +
        // 0.5.
        double group = series.Length + 1;
        for (int i = 0; i < list.Count; i++)
            for (int s = 0; s < series.Length; s++)
                bars.Add(new Bar { Position = i * group + s, Value = series[s].Item2.GetValueOrDefault(list[i]), FillColor = series[s].Item3, Size = 0.9 });
        if (bars.Count > 0) p.Add.Bars(bars);
        p.Axes.Bottom.SetTicks(list.Select((_, i) => i * group + (series.Length - 1) / 2.0).ToArray(), list.ToArray());
        p.Axes.Bottom.TickLabelStyle.Rotation = 40;
        p.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
        p.Axes.Bottom.MinimumSize = 110;
        // The bars are added as one collection with a colour each, so the legend entries are made
        // by hand from the same series array, which keeps names and colours matched.
        foreach (var (label, _, color) in series) p.Legend.ManualItems.Add(new LegendItem { LabelText = label, FillColor = color });
        p.ShowLegend(Alignment.UpperRight);
        p.YLabel("times, all games");
        p.Axes.Margins(bottom: 0);
    }

    /// <summary>The English names of the active skills, to tell them from the passives in the counts.</summary>
    private static HashSet<string> SkillNames()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        // Names must come from the same NameOf and language as the names in the games' tallies,
        // because OfferChart compares them exactly, case included.
        foreach (var c in SkillCatalogue.CreateSkillConfigs()) set.Add(GameSimulator.NameOf(c));
        return set;
    }

    private static Dictionary<string, int> Sum(IReadOnlyList<SimGame> games, Func<SimGame, Dictionary<string, int>> pick)
    {
        // Adds up one per-game tally, chosen by the delegate, over all games. A name missing from
        // a game adds nothing, and without games the result is empty, not null.
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var g in games)
            foreach (var (k, v) in pick(g)) d[k] = d.GetValueOrDefault(k) + v;
        return d;
    }

    private static void LevelUpRateChart(Plot p, IReadOnlyList<SimGame> games, int turns)
    {
        // The chart's caption in Write spells out this length as text, so the two have to be
        // changed together.
        const int kStretch = 25;
        int maxTurn = games.Count == 0 ? 0 : Math.Min(turns, games.Max(g => g.Turns));
        // Rounds up so that a partly played last stretch still gets a bar: 60 turns give 84 / 25 =
        // 3 stretches.
        int stretches = (maxTurn + kStretch - 1) / kStretch;
        if (stretches == 0) return;
        var pos = new double[stretches];
        var rate = new double[stretches];
        for (int s = 0; s < stretches; s++)
        {
            int from = s * kStretch + 1, to = (s + 1) * kStretch;
            // Counts the turns really played inside the stretch. For turns 26 to 50, a game of 40
            // turns adds 40 - 26 + 1 = 15, and one of 20 turns would give -5 and is held at 0.
            // Dividing by this sum keeps ended games from lowering the rate.
            double turnsPlayed = games.Sum(g => Math.Max(0, Math.Min(g.Turns, to) - from + 1));
            double ups = games.Sum(g => g.LevelUpTurns.Count(t => t >= from && t <= to));
            // The middle of the whole turn numbers covered: for 26 to 50 it is 26 + 12.5 - 0.5 =
            // 38.
            pos[s] = from + kStretch / 2.0 - 0.5;
            rate[s] = turnsPlayed > 0 ? 100 * ups / turnsPlayed : 0;
        }
        var bars = p.Add.Bars(pos, rate);
        bars.Color = kGreen;
        foreach (var b in bars.Bars) b.Size = kStretch * 0.9;
        p.XLabel("turn");
        p.YLabel("level-ups per 100 turns");
        p.Axes.Margins(bottom: 0);
    }

    /// <summary>For each level: how many games reached it, on which turn (median), and how many were lost there.</summary>
    private static void LevelTable(StringBuilder sb, IReadOnlyList<SimGame> games, Func<string, string> e)
    {
        int max = games.Count == 0 ? 0 : games.Max(g => g.Level);
        // Without a game past level 1 the table would have a single row that says nothing about
        // progress, so it is left out, heading included.
        if (max < 2) return;
        sb.Append("<h2>Levels</h2>\n<table>\n<tr><th>level</th><th>games reaching it</th><th>median turn reached</th><th>games lost at it</th><th>met a boss at it</th></tr>\n");
        for (int l = 1; l <= max; l++)
        {
            // Reaching is cumulative: a game that ended at level 5 counts in rows 1 to 5, while
            // the lost column counts it only in row 5.
            var reached = games.Where(g => g.Level >= l).ToList();
            // Level l is reached by the (l - 1)th level-up, found at index l - 2: level 2 reads
            // entry 0. Level 1 counts as turn 0, and so does a level with no recorded turn, which
            // keeps the index in range. The median is the upper middle entry.
            var when = reached.Select(g => l == 1 ? 0 : g.LevelUpTurns.Count >= l - 1 ? g.LevelUpTurns[l - 2] : 0).OrderBy(t => t).ToList();
            string share = games.Count == 0 ? "" : (100.0 * reached.Count / games.Count).ToString("F1", Inv) + " %";
            sb.Append(Inv, $"<tr><td class=\"n\">{l}</td><td class=\"n\">{reached.Count} ({e(share)})</td><td class=\"n\">{(when.Count == 0 ? 0 : when[when.Count / 2])}</td>")
              .Append(Inv, $"<td class=\"n\">{games.Count(g => g.Died && g.Level == l)}</td><td class=\"n\">{games.Count(g => g.BossLevel == l)}</td></tr>\n");
        }
        sb.Append("</table>\n");
    }

    private static string Page(SimulationOptions o, SimulationResult r, List<(string File, string Title, string Caption)> charts)
    {
        // Names, captions and notes go through this encoder, so a character such as < or & in them
        // shows as text and does not break the markup.
        string E(string s) => WebUtility.HtmlEncode(s);
        var games = r.Played;
        double meanTurns = games.Count == 0 ? 0 : games.Average(g => g.Turns);
        double meanLevel = games.Count == 0 ? 0 : games.Average(g => g.Level);
        int died = games.Count(g => g.Died);
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\"><head><meta charset=\"utf-8\"><title>Quillory balance report</title>\n");
        sb.Append("<style>body{font-family:sans-serif;max-width:960px;margin:2em auto;color:#222;line-height:1.45}"
            + "table{border-collapse:collapse}td,th{padding:.25em .8em;border-bottom:1px solid #ddd;text-align:left}"
            + "td.n{text-align:right}figure{margin:2em 0}figcaption{color:#555}img{max-width:100%;border:1px solid #eee}</style></head><body>\n");
        sb.Append("<h1>Quillory balance report</h1>\n");
        // The last seed is the first plus the number of games less one: seed 7 and 100 games give
        // 7 to 106. Math.Max keeps a run without games from showing a last seed below the first.
        sb.Append(Inv, $"<p>{r.Games} games played by the scripted player, seeds {o.Seed} to {o.Seed + Math.Max(0, r.Games - 1)}, at most {o.Turns} turns each.</p>\n");
        sb.Append("<table>\n");
        void Row(string k, string v) => sb.Append("<tr><th>").Append(E(k)).Append("</th><td class=\"n\">").Append(E(v)).Append("</td></tr>\n");
        Row("turns played", r.Turns.ToString(Inv));
        Row("turns per game (mean)", meanTurns.ToString("F1", Inv));
        Row("level reached (mean / highest)", $"{meanLevel.ToString("F2", Inv)} / {r.MaxLevel}");
        Row("best score", r.BestScore.ToString(Inv));
        // The two numbers come from separate tests, the Died flag and the recorded ending, so
        // neither is worked out from the other.
        Row("games lost / stopped at the turn limit", $"{died} / {games.Count(g => g.End == SimGame.kTurnLimit)}");
        Row("games that met a boss / a gremlin", $"{r.BossGames} / {r.GremlinGames}");
        Row("board inconsistencies / errors", $"{r.InvariantFailures} / {r.Errors}");
        sb.Append("</table>\n");
        LevelTable(sb, games, E);
        // This description is fixed text, not derived from the player's code; a change to how the
        // player looks ahead or chooses has to be repeated here.
        sb.Append("<p>How the player plays: it looks four turns ahead (its swipe as the rules decide it, the enemies' announced replies "
            + "and the spawns due, then on a copy of the board its best three swipes after that, each with the enemies' replies) and weighs health first, "
            + "then merging gold, collecting it and killing enemies, so it avoids lethal squashes, pits and blows; it mends at half health, shocks three enemies or more, obliterates bosses and "
            + "gremlins, strikes or stuns an enemy about to hit it and banishes a spawn about to land beside it. At a level-up it takes the "
            + "passive it values most (Vigour, Shield, Gold Mend, Thorns, Leech, Heavy Walls, Confusion, Bruise), else a skill it knows how "
            + "to use, else the first offer.</p>\n");
        foreach (var (file, title, caption) in charts)
            sb.Append("<figure><img src=\"").Append(E(file)).Append("\" alt=\"").Append(E(title)).Append("\"><figcaption>")
              .Append(E(caption)).Append("</figcaption></figure>\n");
        if (r.Notes.Count > 0)
        {
            sb.Append("<h2>Problems found</h2><ul>\n");
            foreach (var n in r.Notes) sb.Append("<li>").Append(E(n)).Append("</li>\n");
            sb.Append("</ul>\n");
        }
        sb.Append("<p>Summary line: <code>").Append(E(r.ToString())).Append("</code></p>\n</body></html>\n");
        return sb.ToString();
    }
}
