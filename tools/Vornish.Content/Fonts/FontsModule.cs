using System.Buffers.Binary;
using Vornish.Content.Shared;

namespace Vornish.Content.Fonts;

/// <summary>
/// Copies the shipped fonts from content/fonts to "Font/..." in the output (with their licence
/// texts), and checks that they are there and are single faces the game can read.
/// </summary>
public sealed class FontsModule : IContentModule
{
    /// <summary>Source file in content/fonts → asset path in the output.</summary>
    public static readonly (string Source, string Asset)[] Files =
    [
        ("NanumGothicExtraBold.ttf", "Font/NanumGothicExtraBold.ttf"),
        ("NotoSansCJK.otf", "Font/NotoSansCJK.otf"),
        ("NotoSansCJKSC.otf", "Font/NotoSansCJKSC.otf"),
        ("NotoSansCJKTC.otf", "Font/NotoSansCJKTC.otf"),
        ("OFL-NanumGothicExtraBold.txt", "Font/OFL-NanumGothicExtraBold.txt"),
        ("OFL-NotoSansCJK.txt", "Font/OFL-NotoSansCJK.txt"),
    ];

    public string Name => "fonts";

    public void Build(BuildContext context)
    {
        foreach (var (source, asset) in Files)
        {
            var from = Path.Combine(context.ContentDir, "fonts", source);
            if (!File.Exists(from))
            {
                Console.Error.WriteLine($"fonts: {from} is missing");
                continue;
            }
            var to = context.OutputPath(asset);
            // the CJK face is large: copy only when it changed
            var src = new FileInfo(from);
            var dst = new FileInfo(to);
            if (dst.Exists && dst.Length == src.Length && dst.LastWriteTimeUtc >= src.LastWriteTimeUtc)
            {
                continue;
            }
            File.Copy(from, to, true);
        }
    }

    public void Check(CheckContext context)
    {
        foreach (var (_, asset) in Files)
        {
            var path = Path.Combine(context.OutputDir, asset.Replace('/', Path.DirectorySeparatorChar));
            if (!File.Exists(path))
            {
                context.Error(Name, $"{asset} is missing from the output");
                continue;
            }
            if (asset.EndsWith(".txt", StringComparison.Ordinal))
            {
                if (!File.ReadAllText(path).Contains("SIL OPEN FONT LICENSE", StringComparison.Ordinal))
                {
                    context.Error(Name, $"{asset} is not the font's licence text");
                }
                continue;
            }
            var why = CheckFace(path);
            if (why is not null)
            {
                context.Error(Name, $"{asset}: {why}");
            }
        }
    }

    /// <summary>Why a font file cannot be used (null when it can): collections and other formats are refused.</summary>
    public static string? CheckFace(string path)
    {
        Span<byte> head = stackalloc byte[12];
        using var fs = File.OpenRead(path);
        if (fs.Read(head) < head.Length)
        {
            return "too short to be a font";
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(head);
        return tag switch
        {
            0x00010000 or 0x4F54544F or 0x74727565 => null,
            0x74746366 => "a font collection; ship one face",
            _ => "not a TrueType or OpenType font",
        };
    }
}
