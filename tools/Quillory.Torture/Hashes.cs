using System.Security.Cryptography;

namespace Quillory.Torture;

internal static class Hashes
{
    /// <summary>A short fingerprint of a file's bytes, or "-" when there is no file.</summary>
    public static string OfFile(string path)
    {
        try { return File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))[..16] : "-"; }
        catch (IOException) { return "?"; }
    }

    public static string Of(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes))[..16];
}
