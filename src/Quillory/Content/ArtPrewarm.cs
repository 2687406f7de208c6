namespace Quillory;

/// <summary>
/// Draws the game's art ahead, on other threads, from the start of the program: while the window
/// opens and the first scene is set up, the faces, pieces, boards and icons are already being
/// painted, so the board's first frame does not wait for them; the music loops and sound effects are
/// synthesised first, as the title plays its loop from its first frame. Every art cache is safe to
/// fill from several threads; a scene that asks for a picture before it is ready draws it itself.
/// </summary>
public static class ArtPrewarm
{
    private static Task? _task;

    /// <summary>Starts drawing (once per process).</summary>
    public static void Start() => _task ??= Task.Run(() => Parallel.ForEach(Jobs(), job => job()));

    /// <summary>Waits until everything is drawn (benchmarks and tests that measure what follows).</summary>
    public static void Wait() => _task?.Wait();

    private static IEnumerable<Action> Jobs()
    {
        yield return () => _ = MusicSynth.Title;
        yield return () => _ = AudioMgr.BuiltClips;
        yield return () => _ = MusicSynth.Play;
        foreach (FaceKind k in Enum.GetValues<FaceKind>()) yield return () => FaceArt.FacesFor(k);
        yield return () => FaceArt.RandomizeFrames(false);
        yield return () => FaceArt.RandomizeFrames(true);
        foreach (SkillType t in Enum.GetValues<SkillType>()) if (t != SkillType.kNum) yield return () => SkillIconArt.For(t);
        foreach (PassiveType t in Enum.GetValues<PassiveType>()) if (t != PassiveType.kNum) yield return () => SkillIconArt.For(t);
        // Every picture the piece and board art offer as a property.
        foreach (var type in new[] { typeof(PieceArt), typeof(BoardArt) })
            foreach (var p in type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (p.PropertyType == typeof(Engine.Drawing.Sprite) || p.PropertyType == typeof(Engine.Drawing.Sprite[]))
                    yield return () => p.GetValue(null);
        yield return () => BoardArt.WallBar(true);
        yield return () => BoardArt.WallBar(false);
        yield return () => ShapeArt.RoundedRect(64, 64, 16);
    }
}
