using System.Buffers.Binary;

namespace Hingeblade.Presentation.Art;

/// <summary>
/// The application's icon: the player's body with its blade raised on the night sky, 16 art pixels square, put
/// together from the player's own sprite. Every size is a whole-number scale of those pixels, as in the game.
/// </summary>
public static class AppIcon
{
    public const int ArtSize = 16;

    /// <summary>The sizes the packages carry, in pixels.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128, 256, 512];

    public static PixelImage Draw()
    {
        var images = new Dictionary<string, PixelImage>(StringComparer.Ordinal);
        SpriteText.Parse(GameAssets.ReadText("sprites/player.txt"), "sprites/player.txt", GameArt.Palette, images, new List<AnimationDefinition>());
        var hero = images["player_idle_0"];

        var icon = new PixelImage("app_icon", ArtSize, ArtSize);
        // A night-sky tile with its corners cut, a star or two behind the blade.
        icon.FillRect(0, 0, ArtSize, ArtSize, 'n');
        icon.FillRect(0, 11, ArtSize, 5, 'N');
        foreach (var (x, y) in new[] { (0, 0), (15, 0), (0, 15), (15, 15) }) icon[x, y] = Palette.Transparent;
        icon[3, 2] = 'Y';
        icon[12, 8] = 'c';

        // The gilded blade rises from the hinge at the body's centre to the top right.
        icon.Line(8, 9, 14, 1, 'k');
        icon.Line(7, 9, 13, 1, 'O');
        icon.Line(7, 8, 13, 0, 'Y');
        icon.Overlay(hero, 0, ArtSize - hero.Height);
        return icon;
    }

    /// <summary>The icon as RGBA pixels, each art pixel <paramref name="size"/> / 16 pixels square.</summary>
    public static byte[] Rgba(int size)
    {
        if (size % ArtSize != 0) throw new ArgumentOutOfRangeException(nameof(size), $"The icon scales by whole numbers of {ArtSize} px, not {size}.");
        var art = Draw().ToTexture(GameArt.Palette);
        int scale = size / ArtSize;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) Array.Copy(art.Pixels, ((y / scale) * ArtSize + x / scale) * 4, rgba, (y * size + x) * 4, 4);
        }
        return rgba;
    }

    public static byte[] Png(int size) => PngFile.Encode(size, size, Rgba(size));

    /// <summary>A Windows icon holding PNG images of every size up to 256 px.</summary>
    public static byte[] Ico()
    {
        var sizes = Sizes.Where(s => s <= 256).ToArray();
        var pngs = sizes.Select(Png).ToArray();
        var ico = new MemoryStream();
        Span<byte> header = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], 1); // icon
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], (ushort)sizes.Length);
        ico.Write(header);
        int offset = 6 + 16 * sizes.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < sizes.Length; i++)
        {
            entry.Clear();
            entry[0] = (byte)(sizes[i] & 0xFF); // 256 is written as 0
            entry[1] = (byte)(sizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            ico.Write(entry);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) ico.Write(png);
        return ico.ToArray();
    }

    /// <summary>A macOS icon family with PNG images from 16 to 512 px.</summary>
    public static byte[] Icns()
    {
        (string Type, int Size)[] entries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512)];
        var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in entries)
        {
            var png = Png(size);
            for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(head[4..], png.Length + 8);
            body.Write(head);
            body.Write(png);
        }
        var icns = new MemoryStream();
        "icns"u8.CopyTo(head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], (int)body.Length + 8);
        icns.Write(head);
        body.WriteTo(icns);
        return icns.ToArray();
    }
}
