using System.Security.Cryptography;
using System.Text;
using Kestrune.Chain;

namespace Kestrune.LevelValidator;

/// <summary>A short fingerprint of a folder's level files, so a report says which levels it measured.</summary>
public static class LevelSet
{
    /// <summary>The first 16 hex digits of a SHA-256 over every level file's name and text, in name order.</summary>
    public static string Fingerprint(string dir)
    {
        var files = Directory.EnumerateFiles(dir, LevelLoader.FilePrefix + "*.json").Order(StringComparer.Ordinal);
        var buffer = new MemoryStream();
        foreach (var f in files)
        {
            var name = Encoding.UTF8.GetBytes(Path.GetFileName(f) + "\n");
            buffer.Write(name);
            // line ends do not change what a level is
            var text = Encoding.UTF8.GetBytes(File.ReadAllText(f).Replace("\r\n", "\n", StringComparison.Ordinal));
            buffer.Write(text);
        }
        return Convert.ToHexString(SHA256.HashData(buffer.ToArray()))[..16].ToLowerInvariant();
    }
}
