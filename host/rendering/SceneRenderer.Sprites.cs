using System.Numerics;
using Catchfire.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Catchfire.Host.Rendering;

public sealed partial class SceneRenderer
{
    // Keyed by the sprite alone, frames in an array: lookups then run on the runtime's shared,
    // precompiled code for reference types instead of code compiled at the first frame.
    private readonly Dictionary<Sprite, Texture2D?[]> textures = new();

    private static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private void DrawSpriteQuad(Sprite sprite, int frame, Matrix4x4 m, bool flipX, bool flipY, float unit, Projection projection, RlColor tint)
    {
        var q = Quad.ForSprite(m, sprite.width, sprite.height, sprite.pivot, flipX, flipY, unit);
        TexturedQuad(Texture(sprite, frame), projection.Apply(q.topLeft), projection.Apply(q.bottomLeft),
            projection.Apply(q.bottomRight), projection.Apply(q.topRight), 1, 0, tint);
        RlglDirect.SetTexture(0);
    }

    // Corners top-left, bottom-left, bottom-right, top-right in window space, showing the texture
    // from u = 0 to uRight and v = vTop to 1 (a whole image: uRight 1, vTop 0).
    private static void TexturedQuad(Texture2D tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float uRight, float vTop, RlColor tint)
    {
        RlglDirect.CheckRenderBatchLimit(4);
        RlglDirect.SetTexture(tex.Id);
        RlglDirect.Begin(RlglDirect.Quads);
        RlglDirect.Color4ub(tint.R, tint.G, tint.B, tint.A);
        RlglDirect.Normal3f(0, 0, 1);
        Vertex(tl, 0, vTop);
        Vertex(bl, 0, 1);
        Vertex(br, uRight, 1);
        Vertex(tr, uRight, vTop);
        RlglDirect.End();
    }

    /// <summary>
    /// A sprite repeated over its tiled size around the pivot, whole tiles from the bottom-left
    /// corner and the last row and column cut to fit (their texture cut with them).
    /// </summary>
    private void DrawTiled(SpriteRenderer r, float unit, Projection projection)
    {
        var sprite = r.sprite!;
        var tex = Texture(sprite, r.frame);
        var m = r.Entity.LocalToWorld;
        var size = r.tiledSize;
        var (tw, th) = ((float)sprite.width, (float)sprite.height);
        var left = -sprite.pivot.X * size.X;
        var bottom = -sprite.pivot.Y * size.Y;
        var tint = ToRl(r.color);
        var sx = r.flipX ? -unit : unit;
        var sy = r.flipY ? -unit : unit;
        Vector2 P(float x, float y) => projection.Apply(Quad.Transform(m, x * sx, y * sy));
        for (var y0 = bottom; y0 < bottom + size.Y - 1e-3f; y0 += th)
        {
            var y1 = MathF.Min(y0 + th, bottom + size.Y);
            var vTop = 1 - (y1 - y0) / th; // a cut tile keeps its bottom rows
            for (var x0 = left; x0 < left + size.X - 1e-3f; x0 += tw)
            {
                var x1 = MathF.Min(x0 + tw, left + size.X);
                TexturedQuad(tex, P(x0, y1), P(x0, y0), P(x1, y0), P(x1, y1), (x1 - x0) / tw, vTop, tint);
            }
        }
        RlglDirect.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        RlglDirect.TexCoord2f(u, v);
        RlglDirect.Vertex2f(p.X, p.Y);
    }

    private unsafe Texture2D Texture(Sprite sprite, int frame)
    {
        var index = ((frame % sprite.FrameCount) + sprite.FrameCount) % sprite.FrameCount;
        if (!textures.TryGetValue(sprite, out var frames)) textures[sprite] = frames = new Texture2D?[sprite.FrameCount];
        if (frames[index] is { } made) return made;
        Texture2D tex;
        var pixels = sprite.Frame(index);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        frames[index] = tex;
        return tex;
    }
}
