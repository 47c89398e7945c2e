using System.Numerics;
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
public sealed partial class SceneRenderer : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private GameFont? font;
    private readonly GameLog log;
    private readonly RenderList worldList = new();
    private readonly RenderList screenList = new();
    private readonly RenderList overlayList = new();
    private RenderTexture2D worldTarget, worldMask, screenMask, overlayMask;
    private bool prepared;

    /// <summary>Compiles the mask shaders; <see cref="Font"/> must be set before the first frame is drawn.</summary>
    public SceneRenderer(GameLog log)
    {
        this.log = log;
        LoadMaskShaders();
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

    private static void Ensure(ref RenderTexture2D target, int w, int h)
    {
        if (target.Id != 0 && target.Texture.Width == w && target.Texture.Height == h) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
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
                    DrawUi(item, unit, projection, w, h);
                    break;
            }
        }
        SetMode(SpriteMaskInteraction.none, w, h);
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
