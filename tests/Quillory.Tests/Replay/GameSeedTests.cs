/*
 * Checks that game codes, the seeds filled into a record, the chain of environment seeds and the
 * date's seed can be reproduced and stay in range, and that the command line accepts or refuses
 * the options built on them. The seed tests call GameSeed directly, with random inputs from
 * generators of fixed seed, so a failure repeats on the next run. The option tests go through
 * CommandLine.Parse and compare its error text or the values it stored. No test here starts a game
 * or shares state with another.
 */
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Replay;

/// <summary>Game codes, the seeds a record draws from one game seed, and the daily game's seed.</summary>
public class GameSeedTests
{
    /// <summary>
    /// Tries both ends of the seed range and 200 draws between them, since the lowest and highest
    /// seeds are where padding or overflow in a code would show.
    /// </summary>
    [Fact]
    public void Codes_round_trip_and_never_hold_both_of_a_look_alike_pair()
    {
        // A pair fails only when both its symbols are in the alphabet; having one or neither is
        // fine.
        foreach (var pair in new[] { "0O", "1I", "1L", "IL", "2Z", "5S", "6G", "8B", "UV" })
            Assert.False(GameSeed.kAlphabet.Contains(pair[0]) && GameSeed.kAlphabet.Contains(pair[1]), pair);
        var rnd = new RandomGen(3);
        var seeds = new[] { 0, 1, GameSeed.kCount - 1 }.Concat(Enumerable.Range(0, 200).Select(_ => rnd.Range(0, GameSeed.kCount)));
        foreach (int s in seeds)
        {
            string code = GameSeed.ToCode(s);
            // The alphabet is pasted into a regex character class, so a symbol such as a hyphen or
            // a bracket would change what the pattern means.
            Assert.Matches($"^[{GameSeed.kAlphabet}]{{3}}-[{GameSeed.kAlphabet}]{{3}}$", code);
            Assert.True(GameSeed.TryParse(code, out var back), code);
            Assert.Equal(s, back);
        }
    }

    /// <summary>
    /// Case, spaces and a missing hyphen are forgiven, but six valid symbols are required. Null is
    /// refused like any other bad text, without an exception.
    /// </summary>
    [Theory]
    [InlineData("KM4-T7X", true)]
    [InlineData("km4t7x", true)]
    [InlineData(" KM4 T7X ", true)]
    [InlineData("KM4-T7", false)]
    [InlineData("KM4-T7XA", false)]
    [InlineData("KM0-T7X", false)]  // zero is not a symbol
    [InlineData("KMB-T7X", false)]  // nor is B
    [InlineData("12345", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Codes_parse_leniently_but_only_when_whole(string? text, bool ok)
    {
        Assert.Equal(ok, GameSeed.TryParse(text, out var seed));
        // The accepted spellings must all lead to one seed, which is written back in the standard
        // form.
        if (ok) Assert.Equal("KM4-T7X", GameSeed.ToCode(seed));
    }

    [Fact]
    public void A_record_names_the_game_seed_it_was_drawn_from_and_an_older_record_names_none()
    {
        foreach (int s in new[] { 0, 7, 123_456, GameSeed.kCount - 1 })
        {
            var rec = new GameSaveState();
            GameSeed.FillSeeds(rec, s);
            Assert.Equal(s, GameSeed.Of(rec));
            Assert.All(rec.LevelUpSeeds.Append(rec.EnvironmentSeed), v => Assert.True(v >= 0, $"{v}"));
            // A second record filled from the same seed must match, so FillSeeds may not depend on
            // earlier calls.
            var again = new GameSaveState();
            GameSeed.FillSeeds(again, s);
            Assert.Equal(rec.LevelUpSeeds, again.LevelUpSeeds);
            Assert.Equal(rec.EnvironmentSeed, again.EnvironmentSeed);
        }
        // Seeds drawn one by one, as records were made before game seeds, name no game.
        var gen = new RandomGen(99);
        // One generator runs on through all 2000 records, so they hold different draws. A single
        // chance match in GameSeed.Of would fail the test.
        int named = 0;
        for (int i = 0; i < 2000; i++)
        {
            var old = new GameSaveState();
            for (int k = 0; k < old.LevelUpSeeds.Length; k++) old.LevelUpSeeds[k] = gen.Range(0, int.MaxValue);
            if (GameSeed.Of(old) != null) named++;
        }
        Assert.Equal(0, named);
        // With no level-up seeds there is nothing to recognise, and the answer must be null rather
        // than an index error.
        Assert.Null(GameSeed.Of(new GameSaveState { LevelUpSeeds = [] }));
    }

    [Fact]
    public void Each_environment_seed_follows_from_the_last_and_the_chain_does_not_cycle_soon()
    {
        // The start value 5 is not put in the set. A chain that came back to 5 would be caught one
        // step later, when the successor of 5 turned up again.
        int e = 5;
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            e = GameSeed.NextEnvironmentSeed(e);
            Assert.InRange(e, 0, int.MaxValue - 1);
            Assert.True(seen.Add(e), $"the seed repeats after {i} turns");
        }
        Assert.Equal(GameSeed.NextEnvironmentSeed(5), GameSeed.NextEnvironmentSeed(5));
    }

    [Fact]
    public void The_daily_seed_is_the_same_all_day_and_changes_the_next_day()
    {
        var day = new DateTime(2026, 12, 25);
        Assert.Equal(GameSeed.ForDate(new CalendarDate(day)), GameSeed.ForDate(new CalendarDate(day.AddHours(23))));
        // The 366 days run from 25 December 2026 to 25 December 2027 inclusive, so the same day
        // and month in two years must also give different seeds.
        var year = Enumerable.Range(0, 366).Select(i => GameSeed.ForDate(new CalendarDate(day.AddDays(i)))).ToList();
        Assert.Equal(year.Count, year.Distinct().Count());
        Assert.All(year, s => Assert.InRange(s, 0, GameSeed.kCount - 1));
    }
}

/// <summary>The seed, replay and daily options.</summary>
public class ReplayOptionTests
{
    /// <summary>
    /// A null error means the options must parse. The text after --seed is a game code in a normal
    /// game, so "12" fails, but a plain number with --simulate, where "9" is accepted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "km4-t7x" }, null)]
    [InlineData(new[] { "--seed", "12" }, "--seed needs a game code")]
    [InlineData(new[] { "--seed", "KM4-T7X", "--daily" }, "--daily and --seed")]
    [InlineData(new[] { "--replay", "a.qrpl", "--verify", "--speed", "2" }, null)]
    [InlineData(new[] { "--verify" }, "--verify goes with --replay")]
    [InlineData(new[] { "--replay", "a.qrpl", "--seed", "KM4-T7X" }, "--replay plays a recorded game")]
    [InlineData(new[] { "--replay", "a.qrpl", "--speed", "20" }, "--speed needs a number from 0.25 to 8")]
    [InlineData(new[] { "--record", "dir" }, "--record goes with --simulate")]
    [InlineData(new[] { "--simulate", "5", "--record", "dir", "--seed", "9" }, null)]
    [InlineData(new[] { "--daily", "--date", "2026-02-30" }, "--date needs a date written YYYY-MM-DD")]
    [InlineData(new[] { "--daily", "--date", "2026-02-28" }, null)]
    public void Options_parse_or_say_what_they_need(string[] args, string? error)
    {
        var cl = CommandLine.Parse(args);
        // Only the start of the message is compared, so its ending may be reworded freely.
        if (error == null) Assert.Null(cl.Error);
        else Assert.StartsWith(error, cl.Error);
        if (error == null && args[0] == "--seed") Assert.Equal("KM4-T7X", GameSeed.ToCode(cl.GameSeedValue!.Value));
        if (error == null && args[0] == "--simulate") Assert.Equal((9, "dir"), (cl.SimulateSeed, cl.RecordDir));
    }
}
