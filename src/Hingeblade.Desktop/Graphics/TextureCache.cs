/*
 * Keeps one premultiplied GPU texture per engine texture, matched by reference, and uploads again
 * in Get when the version differs. Entries stay until Dispose, which frees the GPU textures.
 */
using Microsoft.Xna.Framework.Graphics;
using EngineTexture = Hingeblade.Engine.Rendering.Texture;

namespace Hingeblade.Desktop.Graphics;

/// <summary>GPU copies of the engine's code-made textures, uploaded again when a texture's version moves.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<EngineTexture, (Texture2D Gpu, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private byte[] _scratch = [];

    public TextureCache(GraphicsDevice device)
    {
        _device = device;
    }

    public int Uploads { get; private set; }

    /// <summary>
    /// Ask again for each use rather than keep the result, since a change of size disposes the old
    /// GPU texture.
    /// </summary>
    public Texture2D Get(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Gpu;
        // Null when the texture is new to the cache; a stale copy of the same size is reused and
        // overwritten.
        var gpu = entry.Gpu;
        if (gpu is null || gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            gpu?.Dispose();
            gpu = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        // The batch blends premultiplied, so the copy on the GPU is premultiplied too.
        var src = texture.Pixels;
        // The buffer only grows, so it can be longer than this texture's data; the upload passes
        // src.Length for that reason.
        if (_scratch.Length < src.Length) _scratch = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            // Adding 127 rounds to nearest instead of down: 200 at alpha 128 gives 25727 / 255 =
            // 100, and alpha 255 leaves the colour unchanged.
            _scratch[i] = (byte)((src[i] * a + 127) / 255);
            _scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            _scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            _scratch[i + 3] = (byte)a;
        }
        gpu.SetData(_scratch, 0, src.Length);
        _textures[texture] = (gpu, texture.Version);
        Uploads++;
        return gpu;
    }

    public void Dispose()
    {
        foreach (var (gpu, _) in _textures.Values) gpu.Dispose();
        _textures.Clear();
    }
}
