using Microsoft.Xna.Framework.Graphics;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Hingeblade.Desktop.Graphics;

/// <summary>
/// Textured quads with any four corners (so mirrored and tilted sprites draw true), batched by texture into as
/// few draw calls as the order allows. Colours are premultiplied; textures are uploaded premultiplied.
/// </summary>
public sealed class QuadBatch : IDisposable
{
    /// <summary>
    /// Indices are signed shorts, and 8192 quads use vertices 0 to 32767, exactly short.MaxValue. A
    /// larger batch would wrap the constructor's casts to negative indices.
    /// </summary>
    private const int MaxQuads = 8192;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    /// <summary>
    /// Culling is off because a mirrored quad winds the other way round and would vanish; without
    /// the scissor test the device would ignore ScissorRectangle.
    /// </summary>
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Texture2D? _texture;
    private int _quads;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        // The index pattern is the same for every batch, so it is filled once. Each quad is cut
        // along its top-left to bottom-right diagonal: quad 1 has v = 4 and i = 6, giving
        // triangles 4, 5, 6 and 4, 6, 7.
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v;
            _indices[i + 1] = (short)(v + 1);
            _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v;
            _indices[i + 4] = (short)(v + 2);
            _indices[i + 5] = (short)(v + 3);
        }
    }

    public GraphicsDevice Device => _device;

    /// <summary>Draw calls since <see cref="ResetStats"/>.</summary>
    public int DrawCalls { get; private set; }

    public void ResetStats() => DrawCalls = 0;

    /// <summary>
    /// Starts drawing in a picture of <paramref name="width"/> by <paramref name="height"/> pixels, shown over the
    /// whole back buffer: a replay draws the screen it was recorded at into a window that may be smaller. Positions
    /// and scissor rectangles are in the picture's pixels.
    /// </summary>
    public void Begin(int width, int height, Microsoft.Xna.Framework.Rectangle scissor, SamplerState sampler)
    {
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, width, height, 0, 0, -1);
        _effect.View = XnaMatrix.Identity;
        _effect.World = XnaMatrix.Identity;
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissored;
        _device.SamplerStates[0] = sampler;
        var pp = _device.PresentationParameters;
        _toDeviceX = pp.BackBufferWidth / (float)Math.Max(1, width);
        _toDeviceY = pp.BackBufferHeight / (float)Math.Max(1, height);
        SetDeviceScissor(scissor);
    }

    private float _toDeviceX = 1f, _toDeviceY = 1f;
    private Microsoft.Xna.Framework.Rectangle _scissor;

    /// <summary>The rectangle drawing is clipped to, in the picture's pixels.</summary>
    public Microsoft.Xna.Framework.Rectangle Scissor => _scissor;

    public void SetScissor(Microsoft.Xna.Framework.Rectangle scissor)
    {
        Flush();
        SetDeviceScissor(scissor);
    }

    private void SetDeviceScissor(Microsoft.Xna.Framework.Rectangle scissor)
    {
        _scissor = scissor;
        if (_toDeviceX == 1f && _toDeviceY == 1f)
        {
            _device.ScissorRectangle = scissor;
            return;
        }
        int left = (int)MathF.Floor(scissor.Left * _toDeviceX), top = (int)MathF.Floor(scissor.Top * _toDeviceY);
        int right = (int)MathF.Ceiling(scissor.Right * _toDeviceX), bottom = (int)MathF.Ceiling(scissor.Bottom * _toDeviceY);
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(left, top, right - left, bottom - top);
    }

    public void SetSampler(SamplerState sampler)
    {
        // Compared by reference; setting the sampler already in use does not break the batch.
        if (_device.SamplerStates[0] == sampler) return;
        Flush();
        _device.SamplerStates[0] = sampler;
    }

    /// <summary>Corners in screen pixels: a and b along the top edge of the texture region, c and d along its bottom.</summary>
    public void Draw(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Vector2 uvMin, Vector2 uvMax, XnaColor color)
    {
        Draw(texture, topLeft, topRight, bottomRight, bottomLeft, uvMin, uvMax, color, color, color, color);
    }

    public void Draw(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Vector2 uvMin, Vector2 uvMax,
        XnaColor cTopLeft, XnaColor cTopRight, XnaColor cBottomRight, XnaColor cBottomLeft)
    {
        var slot = Reserve(texture);
        _vertices[slot] = new VertexPositionColorTexture(new XnaVector3(topLeft.X, topLeft.Y, 0f), cTopLeft, new XnaVector2(uvMin.X, uvMin.Y));
        _vertices[slot + 1] = new VertexPositionColorTexture(new XnaVector3(topRight.X, topRight.Y, 0f), cTopRight, new XnaVector2(uvMax.X, uvMin.Y));
        _vertices[slot + 2] = new VertexPositionColorTexture(new XnaVector3(bottomRight.X, bottomRight.Y, 0f), cBottomRight, new XnaVector2(uvMax.X, uvMax.Y));
        _vertices[slot + 3] = new VertexPositionColorTexture(new XnaVector3(bottomLeft.X, bottomLeft.Y, 0f), cBottomLeft, new XnaVector2(uvMin.X, uvMax.Y));
    }

    /// <summary>Adds four ready vertices (top-left, top-right, bottom-right, bottom-left).</summary>
    public void Draw(Texture2D texture, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        var slot = Reserve(texture);
        _vertices[slot] = a;
        _vertices[slot + 1] = b;
        _vertices[slot + 2] = c;
        _vertices[slot + 3] = d;
    }

    /// <summary>
    /// Returns the index of the first of four vertices the caller must fill: with two quads queued,
    /// the third gets 8.
    /// </summary>
    private int Reserve(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _texture) || _quads == MaxQuads)
        {
            Flush();
            _texture = texture;
        }
        return _quads++ * 4;
    }

    public void Flush()
    {
        if (_quads == 0 || _texture is null) return;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        // Counts one per flushed batch, however many passes the effect has.
        DrawCalls++;
        // Only the count is reset; _texture stays, so the next quad with the same texture starts a
        // batch without another flush.
        _quads = 0;
    }

    /// <summary>
    /// Quads still queued are dropped, not drawn. The device and the textures belong to the caller.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _scissored.Dispose();
    }
}
