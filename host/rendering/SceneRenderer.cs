using System.Numerics;
using System.Runtime.InteropServices;
using Catchfire.Host.Text;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;
using Raylib_cs;
using GameColor = Catchfire.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Catchfire.Host.Rendering;

/// <summary>
/// Draws a world's render models with raylib. The world goes through its main camera into a
/// render target of the camera's reference size (640×360), point-filtered and scaled by the
/// viewport's whole number with letterbox bars; the screen-space roots are drawn over it in window
/// pixels at the same scale. Sprites are textured quads from their entity's full 2D transform (so
/// half turns about x or y mirror them); one texture per sprite frame, made once. Masks are drawn
/// into a mask target first; masked sprites then keep only the pixels inside (or outside) it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private const string MaskWriteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float cutoff;
        out vec4 finalColor;
        void main()
        {
            if (texture(texture0, fragTexCoord).a <= cutoff) discard;
            finalColor = vec4(1.0);
        }
        """;

    private const string MaskedShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTex;
        uniform vec2 maskSize;
        uniform int inside;
        out vec4 finalColor;
        void main()
        {
            bool covered = texture(maskTex, gl_FragCoord.xy / maskSize).a > 0.5;
            if (covered != (inside == 1)) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    private GameFont? font;
    private readonly GameLog log;
    // Keyed by the sprite alone, frames in an array: lookups then run on the runtime's shared,
    // precompiled code for reference types instead of code compiled at the first frame.
    private readonly Dictionary<Sprite, Texture2D?[]> textures = new();
    private readonly RenderList worldList = new();
    private readonly RenderList screenList = new();
    private readonly List<Vector2> points = new();
    private readonly RenderList overlayList = new();
    private readonly List<UiBox> boxes = new();
    private RenderTexture2D worldTarget, worldMask, screenMask, overlayMask;
    private Shader maskWrite, masked;
    private int cutoffLoc, maskTexLoc, maskSizeLoc, insideLoc;
    private bool masksWork;
    private bool prepared;
    private SpriteMaskInteraction mode;
    private RenderTexture2D? activeMask;

    /// <summary>Compiles the mask shaders; <see cref="Font"/> must be set before the first frame is drawn.</summary>
    public SceneRenderer(GameLog log)
    {
        this.log = log;
        maskWrite = Raylib.LoadShaderFromMemory(null, MaskWriteShader);
        masked = Raylib.LoadShaderFromMemory(null, MaskedShader);
        var fallback = Rlgl.GetShaderIdDefault();
        masksWork = maskWrite.Id != fallback && masked.Id != fallback;
        if (!masksWork) log.Warning("the sprite mask shaders did not compile (see the log); masked sprites are drawn unmasked");
        cutoffLoc = Raylib.GetShaderLocation(maskWrite, "cutoff");
        maskTexLoc = Raylib.GetShaderLocation(masked, "maskTex");
        maskSizeLoc = Raylib.GetShaderLocation(masked, "maskSize");
        insideLoc = Raylib.GetShaderLocation(masked, "inside");
    }

    /// <summary>The font the text labels are drawn with.</summary>
    public GameFont Font
    {
        get => font ?? throw new InvalidOperationException("the renderer's font is not set");
        set => font = value;
    }

    /// <summary>
    /// Draws one of each kind of quad a frame draws (plain, masked and mask sprites and text into
    /// a world target of the given size, that target scaled into the window) so the graphics
    /// driver has prepared each before the first frame: a software renderer compiles each
    /// combination of shader and state the first time it is drawn. Leaves nothing on screen.
    /// </summary>
    public void Warm(int referenceWidth, int referenceHeight)
    {
        var (w, h) = (Math.Max(1, referenceWidth), Math.Max(1, referenceHeight));
        Ensure(ref worldTarget, w, h);
        var quad = new Rectangle(0, 0, 8, 8);
        Raylib.BeginTextureMode(worldTarget);
        Raylib.ClearBackground(RlColor.Black);
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawTexturePro(White, new Rectangle(0, 0, 1, 1), quad, Vector2.Zero, 0, RlColor.White);
        Raylib.DrawTextEx(Raylib.GetFontDefault(), "0", Vector2.Zero, 10, 1, RlColor.White);
        Raylib.EndTextureMode();

        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(worldTarget.Texture, new Rectangle(0, 0, w, -h), quad, Vector2.Zero, 0, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.DrawTextEx(Raylib.GetFontDefault(), "0", Vector2.Zero, 10, 1, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(RlColor.Black);
    }

    /// <summary>
    /// The same for the mask quads (writing a mask, a sprite drawn inside one). Few scenes use
    /// masks, so this waits until the first frame is up; a scene that masks in its first frame
    /// prepares them there. Leaves nothing on screen.
    /// </summary>
    public void WarmMasks(int referenceWidth, int referenceHeight)
    {
        if (!masksWork) return;
        var (w, h) = (Math.Max(1, referenceWidth), Math.Max(1, referenceHeight));
        var quad = new Rectangle(0, 0, 8, 8);
        Ensure(ref worldMask, w, h);
        Ensure(ref worldTarget, w, h);
        Raylib.BeginTextureMode(worldMask);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginShaderMode(maskWrite);
        Raylib.SetShaderValue(maskWrite, cutoffLoc, 0.5f, ShaderUniformDataType.Float);
        Raylib.DrawTexturePro(White, new Rectangle(0, 0, 1, 1), quad, Vector2.Zero, 0, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        // Drawn into a scratch target: the world target holds the frame on screen.
        var scratch = Raylib.LoadRenderTexture(8, 8);
        Raylib.BeginTextureMode(scratch);
        activeMask = worldMask;
        SetMode(SpriteMaskInteraction.visibleInsideMask, w, h);
        Raylib.DrawTexturePro(White, new Rectangle(0, 0, 1, 1), quad, Vector2.Zero, 0, RlColor.White);
        SetMode(SpriteMaskInteraction.none, w, h);
        activeMask = null;
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(scratch);
    }

    private static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Where the world lands in the window this frame.</summary>
    public Viewport Viewport { get; private set; } = Viewport.For(1280, 720);

    /// <summary>
    /// Renders the off-screen parts of a frame (the world target and the masks). Call before
    /// <c>BeginDrawing</c>, then <see cref="Compose"/> inside it.
    /// </summary>
    public void Prepare(World world, int screenWidth, int screenHeight)
    {
        var cam = world.MainCamera;
        Viewport = cam?.ViewportFor(screenWidth, screenHeight) ?? Viewport.For(screenWidth, screenHeight);
        var scale = Viewport.scale;

        screenList.BuildScreen(world);
        if (NeedsMasks(screenList)) DrawMasks(screenList, ref screenMask, screenWidth, screenHeight, Projection.Screen(screenHeight), scale);

        prepared = cam is not null;
        if (cam is null) return;
        var (w, h) = (Math.Max(1, cam.referenceWidth), Math.Max(1, cam.referenceHeight));
        Ensure(ref worldTarget, w, h);
        var p = cam.Entity.Position;
        var projection = Projection.World(new Vector2(p.X, p.Y), w, h);
        worldList.BuildWorld(world, cam);
        if (NeedsMasks(worldList)) DrawMasks(worldList, ref worldMask, w, h, projection, 1);

        Raylib.BeginTextureMode(worldTarget);
        Raylib.ClearBackground(ToRl(cam.background with { a = 1 }));
        Rlgl.DisableBackfaceCulling();
        DrawItems(worldList, projection, 1, worldMask, w, h);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the scaled world and the screen-space roots into the window (inside BeginDrawing).</summary>
    public void Compose(int screenWidth, int screenHeight)
    {
        Raylib.ClearBackground(RlColor.Black);
        Rlgl.DisableBackfaceCulling();
        if (prepared)
        {
            var vp = Viewport;
            var w = worldTarget.Texture.Width;
            var h = worldTarget.Texture.Height;
            // Copy the target as it is: its alpha is no business of the window's.
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(worldTarget.Texture, new Rectangle(0, 0, w, -h),
                new Rectangle(vp.offsetX, screenHeight - vp.offsetY - h * vp.scale, w * vp.scale, h * vp.scale),
                Vector2.Zero, 0, RlColor.White);
            Raylib.EndBlendMode();
        }
        DrawItems(screenList, Projection.Screen(screenHeight), Viewport.scale, screenMask, screenWidth, screenHeight);
    }

    /// <summary>
    /// Draws the screen-space roots of another world (the program's own screens, such as the
    /// pause menu) over the frame at this frame's scale; inside BeginDrawing, after
    /// <see cref="Compose"/>.
    /// </summary>
    public void ComposeOverlay(World overlay, int screenWidth, int screenHeight)
    {
        overlayList.BuildScreen(overlay);
        var projection = Projection.Screen(screenHeight);
        // Drawing into the mask target inside BeginDrawing is fine: raylib restores the window's view after it.
        if (NeedsMasks(overlayList)) DrawMasks(overlayList, ref overlayMask, screenWidth, screenHeight, projection, Viewport.scale);
        DrawItems(overlayList, projection, Viewport.scale, overlayMask, screenWidth, screenHeight);
    }

    private bool NeedsMasks(RenderList list) => masksWork && list.AnyMasked && list.Masks.Count > 0;

    private static void Ensure(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
    }

    private void DrawMasks(RenderList list, ref RenderTexture2D target, int w, int h, Projection projection, float unit)
    {
        Ensure(ref target, w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(maskWrite);
        foreach (var m in list.Masks)
        {
            Rlgl.DrawRenderBatchActive(); // the cutoff applies to what follows
            Raylib.SetShaderValue(maskWrite, cutoffLoc, m.alphaCutoff, ShaderUniformDataType.Float);
            DrawSpriteQuad(m.sprite!, m.frame, m.Entity.LocalToWorld, false, false, unit, projection, RlColor.White);
        }
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void DrawItems(RenderList list, Projection projection, float unit, RenderTexture2D mask, int w, int h)
    {
        mode = SpriteMaskInteraction.none;
        activeMask = NeedsMasks(list) ? mask : null;
        foreach (var item in list.Items)
        {
            switch (item)
            {
                case SpriteRenderer r:
                    if (!SetMode(r.maskInteraction, w, h)) continue;
                    if (r.tiledSize.X > 0 && r.tiledSize.Y > 0) DrawTiled(r, unit, projection);
                    else DrawSpriteQuad(r.sprite!, r.frame, r.Entity.LocalToWorld, r.flipX, r.flipY, unit, projection, ToRl(r.color));
                    break;
                case LineRenderer l:
                    SetMode(SpriteMaskInteraction.none, w, h);
                    DrawLine(l, unit, projection);
                    break;
                case TextLabel t:
                    SetMode(SpriteMaskInteraction.none, w, h);
                    DrawLabel(t, unit, projection);
                    break;
                case Panel or UiControl:
                    SetMode(SpriteMaskInteraction.none, w, h);
                    boxes.Clear();
                    UiBoxes.For(item, projection, unit, w, h, boxes);
                    foreach (var box in boxes)
                        if (box.border > 0) Raylib.DrawRectangleLinesEx(box.rect, box.border, ToRl(box.color));
                        else Raylib.DrawRectangleRec(box.rect, ToRl(box.color));
                    break;
            }
        }
        SetMode(SpriteMaskInteraction.none, w, h);
    }

    /// <summary>Switches the masking shader as a sprite needs it; false when the sprite shows nowhere (inside masks that do not exist).</summary>
    private bool SetMode(SpriteMaskInteraction want, int w, int h)
    {
        if (want != SpriteMaskInteraction.none && activeMask is null)
            return want == SpriteMaskInteraction.visibleOutsideMask || !masksWork;
        if (want == mode) return true;
        if (mode != SpriteMaskInteraction.none) Raylib.EndShaderMode();
        mode = want;
        if (want == SpriteMaskInteraction.none) return true;
        Raylib.BeginShaderMode(masked);
        Raylib.SetShaderValueTexture(masked, maskTexLoc, activeMask!.Value.Texture);
        Raylib.SetShaderValue(masked, maskSizeLoc, new Vector2(w, h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(masked, insideLoc, want == SpriteMaskInteraction.visibleInsideMask ? 1 : 0, ShaderUniformDataType.Int);
        return true;
    }

    private void DrawSpriteQuad(Sprite sprite, int frame, Matrix4x4 m, bool flipX, bool flipY, float unit, Projection projection, RlColor tint)
    {
        var q = Quad.ForSprite(m, sprite.width, sprite.height, sprite.pivot, flipX, flipY, unit);
        TexturedQuad(Texture(sprite, frame), projection.Apply(q.topLeft), projection.Apply(q.bottomLeft),
            projection.Apply(q.bottomRight), projection.Apply(q.topRight), 1, 0, tint);
        Rlgl.SetTexture(0);
    }

    // Corners top-left, bottom-left, bottom-right, top-right in window space, showing the texture
    // from u = 0 to uRight and v = vTop to 1 (a whole image: uRight 1, vTop 0).
    private static void TexturedQuad(Texture2D tex, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float uRight, float vTop, RlColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(tl, 0, vTop);
        Vertex(bl, 0, 1);
        Vertex(br, uRight, 1);
        Vertex(tr, uRight, vTop);
        Rlgl.End();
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
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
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

    /// <summary>A polyline as one quad per segment (square ends, so joints have no gaps), coloured from color to endColor along its length.</summary>
    private void DrawLine(LineRenderer l, float unit, Projection projection)
    {
        points.Clear();
        for (var i = 0; i < l.positions.Count; i++)
        {
            var p = l.WorldPoint(i);
            points.Add(new Vector2(p.X, p.Y));
        }
        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector2.Distance(points[i - 1], points[i]);
        var half = l.width * unit / 2;
        var along = 0f;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = Vector2.Distance(a, b);
            var ca = ToRl(GameColor.Lerp(l.color, l.endColor, total > 0 ? along / total : 0));
            along += length;
            var cb = ToRl(GameColor.Lerp(l.color, l.endColor, total > 0 ? along / total : 1));
            if (length <= 0) continue;
            var d = (b - a) / length * half;
            var n = new Vector2(-d.Y, d.X);
            a -= d;
            b += d;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Normal3f(0, 0, 1);
            Corner(projection.Apply(a + n), ca);
            Corner(projection.Apply(a - n), ca);
            Corner(projection.Apply(b - n), cb);
            Corner(projection.Apply(b + n), cb);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// A label's lines, aligned left, centred or right at the entity and centred vertically on it,
    /// sized by the font size times the entity's scale (and the window's scale on screen), turned
    /// with the entity's rotation about z.
    /// </summary>
    private void DrawLabel(TextLabel t, float unit, Projection projection)
    {
        var m = t.Entity.LocalToWorld;
        var size = t.fontSize * new Vector2(m.M21, m.M22).Length() * unit;
        if (size < 1) return;
        var at = projection.Apply(new Vector2(m.M41, m.M42));
        var rotation = -MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
        var upright = MathF.Abs(rotation) < 0.01f;
        var lines = t.text.Split('\n');
        var lineHeight = size * 1.25f;
        var blockHeight = size + (lines.Length - 1) * lineHeight;
        var tint = ToRl(t.color);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var width = Font.Measure(line, size).X;
            var origin = new Vector2(t.alignment switch
            {
                TextAlignment.left => 0,
                TextAlignment.right => width,
                _ => width / 2,
            }, blockHeight / 2 - i * lineHeight);
            if (upright)
            {
                // Whole pixels keep the glyphs' pixels whole.
                var topLeft = new Vector2(MathF.Round(at.X - origin.X), MathF.Round(at.Y - origin.Y));
                Raylib.DrawTextEx(Font.Font, line, topLeft, size, Font.Spacing(size), tint);
            }
            else Raylib.DrawTextPro(Font.Font, line, at, origin, rotation, size, Font.Spacing(size), tint);
        }
    }

    private static RlColor ToRl(GameColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var frames in textures.Values)
            foreach (var t in frames)
                if (t is { } made) Raylib.UnloadTexture(made);
        textures.Clear();
        foreach (var t in new[] { worldTarget, worldMask, screenMask, overlayMask })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        Raylib.UnloadShader(maskWrite);
        Raylib.UnloadShader(masked);
    }
}
