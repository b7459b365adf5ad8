using System.Text;
using Hingeblade.Engine.Rendering;
using Hingeblade.Engine.Storage;

namespace Hingeblade.Core;

/// <summary>Where the body and the blade were drawn in one frame of a run.</summary>
public struct GhostPose
{
    public Vector2 BodyPosition;
    public Vector2 BladePosition;
    public float BladeAngle;
    public byte BodySprite;
    public byte BladeSprite;
    public bool BodyFlipX;
}

/// <summary>
/// A run's body and blade as drawn, frame by frame of play, for the ghost that races the next run. The poses live
/// in one array sized for a long run up front, so recording never allocates; sprites are kept by index into a
/// small table of those the run showed. On disk it is a small binary file beside the records.
/// </summary>
public sealed class GhostTrack
{
    public const string FILE_NAME = "best-run.ghost";

    /// <summary>Twenty minutes of play at 60 frames a second; a longer run's ghost stops there.</summary>
    public const int CAPACITY = 20 * 60 * 60;

    private static readonly byte[] Magic = "HBGHOST1"u8.ToArray();

    private readonly GhostPose[] _poses;
    private readonly List<Sprite> _sprites = new();

    public GhostTrack(int capacity = CAPACITY) => _poses = new GhostPose[capacity];

    public int Count { get; private set; }

    public IReadOnlyList<Sprite> Sprites => _sprites;

    public ref readonly GhostPose this[int frame] => ref _poses[frame];

    public void Clear() => Count = 0;

    /// <summary>Becomes a copy of <paramref name="other"/>, reusing this track's array.</summary>
    public void CopyFrom(GhostTrack other)
    {
        Array.Copy(other._poses, _poses, Math.Min(other.Count, _poses.Length));
        Count = Math.Min(other.Count, _poses.Length);
        _sprites.Clear();
        _sprites.AddRange(other._sprites);
    }

    public void Add(Vector2 body, Sprite? bodySprite, bool flipX, Vector2 blade, float bladeAngle, Sprite? bladeSprite)
    {
        if (Count == _poses.Length) return;
        _poses[Count++] = new GhostPose
        {
            BodyPosition = body,
            BodySprite = IndexOf(bodySprite),
            BodyFlipX = flipX,
            BladePosition = blade,
            BladeAngle = bladeAngle,
            BladeSprite = IndexOf(bladeSprite),
        };
    }

    // 255 means "draw nothing".
    private byte IndexOf(Sprite? sprite)
    {
        if (sprite is null) return 255;
        for (int i = 0; i < _sprites.Count; i++)
        {
            if (ReferenceEquals(_sprites[i], sprite)) return (byte)i;
        }
        if (_sprites.Count >= 255) return 255;
        _sprites.Add(sprite);
        return (byte)(_sprites.Count - 1);
    }

    public Sprite? SpriteAt(byte index) => index < _sprites.Count ? _sprites[index] : null;

    public bool Save(string path, Log log)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(_sprites.Count);
            foreach (var s in _sprites) w.Write(s.Name);
            w.Write(Count);
            for (int i = 0; i < Count; i++)
            {
                ref readonly var p = ref _poses[i];
                w.Write(p.BodyPosition.X);
                w.Write(p.BodyPosition.Y);
                w.Write(p.BladePosition.X);
                w.Write(p.BladePosition.Y);
                w.Write(p.BladeAngle);
                w.Write(p.BodySprite);
                w.Write(p.BladeSprite);
                w.Write(p.BodyFlipX);
            }
        }
        return AtomicFile.Write(path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), log);
    }

    // Every pose at full capacity, with room for the sprite names.
    private const long MaxFileBytes = CAPACITY * 32L + 64 * 1024;

    /// <summary>Reads a saved track; null (with one warning) when the file is missing parts or names unknown art.</summary>
    public static GhostTrack? Load(string path, Func<string, Sprite?> findSprite, Log log)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var r = new BinaryReader(new MemoryStream(SafeFile.ReadAllBytes(path, MaxFileBytes)), Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a ghost file");
            int spriteCount = r.ReadInt32();
            if (spriteCount is < 0 or > 255) throw new InvalidDataException($"{spriteCount} sprites");
            var track = new GhostTrack();
            for (int i = 0; i < spriteCount; i++)
            {
                string name = r.ReadString();
                track._sprites.Add(findSprite(name) ?? throw new InvalidDataException($"unknown sprite '{name}'"));
            }
            int count = r.ReadInt32();
            if (count < 0 || count > CAPACITY) throw new InvalidDataException($"{count} frames");
            for (int i = 0; i < count; i++)
            {
                track._poses[i] = new GhostPose
                {
                    BodyPosition = new Vector2(r.ReadSingle(), r.ReadSingle()),
                    BladePosition = new Vector2(r.ReadSingle(), r.ReadSingle()),
                    BladeAngle = r.ReadSingle(),
                    BodySprite = r.ReadByte(),
                    BladeSprite = r.ReadByte(),
                    BodyFlipX = r.ReadBoolean(),
                };
            }
            track.Count = count;
            return track;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log.Warning($"The ghost in '{path}' could not be read ({(e as UnsafeFileException)?.Reason ?? e.Message}); there is no ghost until the next best run.");
            return null;
        }
    }
}
