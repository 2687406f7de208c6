namespace Quillory.Engine.Drawing;

/// <summary>
/// A picture made in code, drawn stretched to whatever world size a layer gives it. The window host
/// keeps its texture in <see cref="HostData"/>; headless runs never upload anything.
/// </summary>
public sealed class Sprite(string name, Pixmap pixmap)
{
    public string Name { get; } = name;
    public Pixmap Pixmap { get; } = pixmap;

    /// <summary>Per-host cache (the uploaded texture); engine hosts only.</summary>
    public object? HostData { get; set; }

    /// <summary>Pixels at each edge that do not stretch when drawn as a nine-slice (0 = plain stretch).</summary>
    public int Border { get; init; }

    private static Sprite? _white;

    /// <summary>A single white pixel: tinted and stretched it draws plain rectangles and lines.</summary>
    public static Sprite White => _white ??= MakeWhite();

    private static Sprite MakeWhite()
    {
        var p = new Pixmap(1, 1);
        p.SetPixel(0, 0, Mathx.Colorf.White);
        return new Sprite("white", p);
    }

    public override string ToString() => Name;
}
