/*
 * Adds sounds numbered by frame to a sound log and checks that the latest kMaxKept stay, oldest
 * first, that an index past them throws and that Clear empties it.
 */
using Quillory.Engine.Audio;

namespace Quillory.Tests.EngineLayer;

public class SoundLogTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(513)]                       // past the first room
    [InlineData(SoundLog.kMaxKept)]
    [InlineData(SoundLog.kMaxKept + 1)]     // the oldest gives way
    [InlineData(3 * SoundLog.kMaxKept + 7)] // round the ring several times
    public void The_log_keeps_the_latest_sounds_oldest_first(int played)
    {
        var log = new SoundLog();
        for (int i = 0; i < played; i++) log.Add(new PlayedSound("s", 1f, 1f, i));
        int kept = Math.Min(played, SoundLog.kMaxKept);
        Assert.Equal(kept, log.Count);
        // With kMaxKept + 1 played, the expected frames begin at 1, since frame 0 has given way.
        Assert.Equal(Enumerable.Range(played - kept, kept).Select(i => (long)i), log.Select(p => p.Frame));
        Assert.Equal(played - 1, log[kept - 1].Frame);
        Assert.Throws<ArgumentOutOfRangeException>(() => log[kept]);
        log.Clear();
        Assert.Empty(log);
    }
}
