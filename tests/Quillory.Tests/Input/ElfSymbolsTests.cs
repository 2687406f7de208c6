/*
 * Tests the symbol-table reader against a small ELF image built in memory, then against the real
 * library when it is present. The builder lays out header, names, symbols and section headers back
 * to back, and one shared sample made with it feeds both the lookup test and the damage cases.
 * Each damage case alters a copy of that sample in one way and expects no table at all.
 */
using System.Buffers.Binary;
using System.Text;
using Quillory.Engine.Hosts.Raylib;

namespace Quillory.Tests.Input;

/// <summary>Finding the window library's internal functions by name in its symbol table, and refusing what cannot be trusted.</summary>
public class ElfSymbolsTests
{
    /// <summary>
    /// Section defaults to 1, which marks the symbol as defined in this file; 0 marks it as
    /// undefined, meaning it is only imported.
    /// </summary>
    private readonly record struct Sym(string Name, ulong Value, ulong Size, byte Info, ushort Section = 1);

    /// <summary>
    /// The high four bits hold the binding (1 global, 0 local) and the low four the type (2
    /// function, 1 data object), so 0x12 is a global function.
    /// </summary>
    private const byte kGlobalFunc = 0x12, kLocalFunc = 0x02, kGlobalObject = 0x11;

    /// <summary>A minimal 64-bit ELF file: a header, the names, the symbols and three section headers (none, symbols, names).</summary>
    private static byte[] Elf(params Sym[] symbols)
    {
        var names = new MemoryStream();
        // Offset 0 is kept for the empty name, so the first real name starts at 1.
        names.WriteByte(0);
        var nameAt = new List<uint>();
        foreach (var s in symbols)
        {
            nameAt.Add((uint)names.Length);
            names.Write(Encoding.ASCII.GetBytes(s.Name + "\0"));
        }
        // Each block starts where the previous one ends. For the sample, 79 bytes of names put the
        // symbols at 64 + 79 = 143; eight symbols of 24 bytes put the section headers at 335, and
        // the file is 335 + 192 = 527 bytes long.
        int strOff = 64, strSize = (int)names.Length;
        int symOff = strOff + strSize, symSize = symbols.Length * 24;
        int shOff = symOff + symSize;
        var b = new byte[shOff + 3 * 64];
        "\x7F"u8.CopyTo(b);
        "ELF"u8.CopyTo(b.AsSpan(1));
        b[4] = 2; b[5] = 1; b[6] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x10), 3); // a shared library
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(0x28), (ulong)shOff);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x3A), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(0x3C), 3);
        names.ToArray().CopyTo(b, strOff);
        for (int i = 0; i < symbols.Length; i++)
        {
            var at = b.AsSpan(symOff + i * 24);
            BinaryPrimitives.WriteUInt32LittleEndian(at, nameAt[i]);
            at[4] = symbols[i].Info;
            BinaryPrimitives.WriteUInt16LittleEndian(at[6..], symbols[i].Section);
            BinaryPrimitives.WriteUInt64LittleEndian(at[8..], symbols[i].Value);
            BinaryPrimitives.WriteUInt64LittleEndian(at[16..], symbols[i].Size);
        }
        // Fills one 64-byte section header; fields not written stay zero, as does the whole of
        // header 0. The link of the symbol section is the index of the section holding its names,
        // here 2.
        void Section(int index, uint type, int offset, int size, uint link, ulong entSize)
        {
            var h = b.AsSpan(shOff + index * 64);
            BinaryPrimitives.WriteUInt32LittleEndian(h[4..], type);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x18..], (ulong)offset);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x20..], (ulong)size);
            BinaryPrimitives.WriteUInt32LittleEndian(h[0x28..], link);
            BinaryPrimitives.WriteUInt64LittleEndian(h[0x38..], entSize);
        }
        Section(1, 2, symOff, symSize, 2, 24);
        Section(2, 3, strOff, strSize, 0, 0);
        return b;
    }

    /// <summary>
    /// Covers one case per lookup rule: a global and a local function, a name with two addresses, a
    /// name repeated at one address, a data object and an import.
    /// </summary>
    private static readonly byte[] kSample = Elf(
        new Sym("InitWindow", 0xdb4b0, 929, kGlobalFunc),
        new Sym("glfwSetMouseButtonCallback", 0x19aeb0, 57, kLocalFunc),
        new Sym("helper", 0x100, 8, kLocalFunc), new Sym("helper", 0x200, 8, kLocalFunc),   // two different functions
        new Sym("twin", 0x300, 8, kLocalFunc), new Sym("twin", 0x300, 8, kLocalFunc),       // one function listed twice
        new Sym("table", 0x400, 64, kGlobalObject),
        new Sym("elsewhere", 0, 0, kGlobalFunc, Section: 0));

    [Fact]
    public void Functions_are_found_by_name_and_ambiguous_or_foreign_names_are_not()
    {
        var s = ElfSymbols.Read(new MemoryStream(kSample))!;
        Assert.Equal(new ElfFunction(0xdb4b0, 929, true), s.Function("InitWindow"));
        Assert.Equal(new ElfFunction(0x19aeb0, 57, false), s.Function("glfwSetMouseButtonCallback"));
        // Both entries share the address 0x300, so the name is not ambiguous, while the two
        // addresses of "helper" leave no single answer.
        Assert.Equal(0x300ul, s.Function("twin")!.Value.Value);
        Assert.Null(s.Function("helper"));
        Assert.Null(s.Function("table"));
        Assert.Null(s.Function("elsewhere"));
        Assert.Null(s.Function("missing"));
    }

    /// <summary>
    /// Edits go to a clone because the sample is shared by the tests. In the edits, sh + 64 is the
    /// symbol section's header, with its type at 4, size at 0x20 and link at 0x28. The huge header
    /// offset also tests for wrap-around: adding the 192 bytes of headers in 64 bits gives 183,
    /// which looks inside the file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "empty", _ => [] },
        { "cut inside the header", b => b[..40] },
        { "cut before the section headers", b => b[..^10] },
        { "not an ELF file", b => { var c = (byte[])b.Clone(); c[1] = (byte)'X'; return c; } },
        { "32-bit", b => { var c = (byte[])b.Clone(); c[4] = 1; return c; } },
        { "big-endian", b => { var c = (byte[])b.Clone(); c[5] = 2; return c; } },
        { "section headers past the end", b => { var c = (byte[])b.Clone(); BinaryPrimitives.WriteUInt64LittleEndian(c.AsSpan(0x28), ulong.MaxValue - 8); return c; } },
        { "symbols past the end", b => { var c = (byte[])b.Clone(); int sh = (int)BinaryPrimitives.ReadUInt64LittleEndian(c.AsSpan(0x28)); BinaryPrimitives.WriteUInt64LittleEndian(c.AsSpan(sh + 64 + 0x20), 1ul << 40); return c; } },
        { "names linked to no section", b => { var c = (byte[])b.Clone(); int sh = (int)BinaryPrimitives.ReadUInt64LittleEndian(c.AsSpan(0x28)); BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(sh + 64 + 0x28), 9); return c; } },
        { "stripped (no full symbol table)", b => { var c = (byte[])b.Clone(); int sh = (int)BinaryPrimitives.ReadUInt64LittleEndian(c.AsSpan(0x28)); c[sh + 64 + 4] = 11; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_cannot_be_trusted_gives_no_table(string why, Func<byte[], byte[]> damage)
    {
        // The reader must return null and not throw; the case name becomes the failure message.
        Assert.True(ElfSymbols.Read(new MemoryStream(damage(kSample))) == null, why);
    }

    [SkippableFact]
    public void The_bundled_window_library_names_the_button_callback_setter()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        // Without the Linux library in the output the test is skipped, not failed.
        Skip.IfNot(File.Exists(lib), "no Linux window library in the build output");
        var s = ElfSymbols.Read(lib);
        Assert.NotNull(s);
        Assert.True(s.Function("InitWindow") is { IsGlobal: true, Size: > 0 });
        Assert.True(s.Function("glfwSetMouseButtonCallback") is { Size: > 0 and < 4096 });
        Assert.NotNull(s.Function("MouseButtonCallback"));
    }
}
