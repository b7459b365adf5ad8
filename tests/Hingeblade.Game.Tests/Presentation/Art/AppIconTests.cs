/*
 * Compares the committed icon files byte for byte with what AppIcon generates now, and checks the
 * generated pixels and container headers themselves. The first test fails as soon as the art or an
 * encoder changes without the files being rebuilt.
 */
using System.Buffers.Binary;
using Hingeblade.Presentation.Art;

namespace Hingeblade.Game.Tests.Presentation.Art;

public sealed class AppIconTests
{
    /// <summary>
    /// Climbs from the test's output folder until a parent contains assets/icons, so the test does
    /// not depend on the build folder's depth. If no parent has it, the return line throws.
    /// </summary>
    private static string IconFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !Directory.Exists(Path.Combine(dir.FullName, "assets", "icons"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "assets", "icons");
    }

    [Fact]
    public void The_committed_icons_are_the_current_player_art()
    {
        string folder = IconFolder();
        const string hint = "assets/icons is out of date: run `dotnet run --project tools/AppIcons` from the repository root.";
        foreach (int size in AppIcon.Sizes)
            Assert.True(File.ReadAllBytes(Path.Combine(folder, $"hingeblade-{size}.png")).AsSpan().SequenceEqual(AppIcon.Png(size)), $"{size} px: {hint}");
        Assert.True(File.ReadAllBytes(Path.Combine(folder, "hingeblade.ico")).AsSpan().SequenceEqual(AppIcon.Ico()), hint);
        Assert.True(File.ReadAllBytes(Path.Combine(folder, "hingeblade.icns")).AsSpan().SequenceEqual(AppIcon.Icns()), hint);
    }

    [Fact]
    public void Every_size_scales_the_art_by_a_whole_number_and_the_containers_list_them_all()
    {
        var small = AppIcon.Rgba(16);
        var large = AppIcon.Rgba(512);
        // Each art pixel becomes a 32 x 32 block of the same colour; the cut corners stay transparent.
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Four bytes per pixel. The sample is the bottom left pixel of each block: art
                // pixel (1, 0) is compared with x = 32, y = 31 of the large image.
                Assert.True(small.AsSpan((y * 16 + x) * 4, 4).SequenceEqual(large.AsSpan(((y * 32 + 31) * 512 + x * 32) * 4, 4)), $"art pixel {x},{y}");
            }
        }
        // Byte 3 is the alpha of the top left pixel.
        Assert.Equal(0, small[3]);
        // 20 is not a whole multiple of the 16-pixel art.
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Rgba(20));

        var ico = AppIcon.Ico();
        Assert.Equal(6, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // The header takes 6 bytes and each entry 16, so this is byte 86, the width of the sixth
        // image.
        Assert.Equal(0, ico[6 + 5 * 16]); // 256 px is written as 0
        var icns = AppIcon.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length at byte 4 is big-endian and counts the whole file, header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }
}
