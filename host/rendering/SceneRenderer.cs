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
/// render target of the camera's reference size (640×360). That is copied with hard pixels into
/// a picture target of the viewport's prescale (a whole number), the screen-space roots and the
/// overlays are drawn over it there, and the picture goes into the window last: one to one at a
/// whole-number scale, smoothly scaled down at any other, with letterbox bars around it. So
/// nothing drawn in screen space strays into the bars, and no pixel comes out wider than its
/// neighbour. Where the picture fills the window at a whole-number scale, the window itself is
/// the picture target: copying a target one to one into it would be one more window-sized pass,
/// and a wait for the target to be finished. Sprites are textured quads from their entity's full
/// 2D transform (so half turns about x or y mirror them); one texture per sprite frame, made
/// once. Masks are drawn into a mask target first; masked sprites then keep only the pixels
/// inside (or outside) it.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    private GameFont? font;
    private readonly GameLog log;
    private readonly RenderList worldList = new();
    private readonly RenderList screenList = new();
    private readonly RenderList overlayList = new();
    private RenderTexture2D worldTarget, worldMask, screenMask, overlayMask, picture;
    private bool prepared;
    // This frame's picture is drawn straight into the window (see the summary). The window's rows
    // are stored the other way up from a target's, so where a texel's edge falls exactly on a
    // pixel's centre (text drawn at 1.5 times its pixel size) Mesa's software renderer may give
    // that pixel to the texel on the other side.
    private bool direct;
    private Projection pictureProjection;
    private int pictureWidth, pictureHeight;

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
    /// Renders the off-screen parts of a frame (the world target and the masks) for a window of
    /// this size, fitted pixel-perfect or not. Call before <c>BeginDrawing</c>, then
    /// <see cref="Compose"/> inside it.
    /// </summary>
    public void Prepare(World world, int screenWidth, int screenHeight, bool pixelPerfect)
    {
        var cam = world.MainCamera;
        Viewport = cam?.ViewportFor(screenWidth, screenHeight, pixelPerfect) ?? Viewport.For(screenWidth, screenHeight, pixelPerfect: pixelPerfect);
        var vp = Viewport;
        var scale = vp.scale;
        // The picture target holds the reference image at the prescale; window pixels map onto it
        // by prescale ÷ scale.
        var prescale = vp.Prescale;
        pictureWidth = Math.Max(1, (int)MathF.Round(vp.width / scale) * prescale);
        pictureHeight = Math.Max(1, (int)MathF.Round(vp.height / scale) * prescale);
        pictureProjection = Projection.Picture(vp.offsetX, vp.offsetY, pictureHeight, prescale / scale);
        direct = vp.IsWhole && FillsWindow(vp, screenWidth, screenHeight);

        screenList.BuildScreen(world);
        if (NeedsMasks(screenList)) DrawMasks(screenList, ref screenMask, pictureWidth, pictureHeight, pictureProjection, scale);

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

    /// <summary>
    /// Draws the world, scaled up with hard pixels, and the screen-space roots into the picture
    /// target, or the window where it is the picture (inside BeginDrawing);
    /// <see cref="ComposeOverlay"/> may add to it, then <see cref="Present"/> puts it into the window.
    /// </summary>
    public void Compose(int screenWidth, int screenHeight)
    {
        BeginPicture();
        // The world's copy replaces every pixel of the picture: a clear before it would be a pass for nothing.
        if (!prepared) Raylib.ClearBackground(RlColor.Black);
        Rlgl.DisableBackfaceCulling();
        if (prepared)
        {
            var w = worldTarget.Texture.Width;
            var h = worldTarget.Texture.Height;
            // Copy the target as it is: its alpha is no business of the picture's.
            Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.Custom);
            Raylib.DrawTexturePro(worldTarget.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, pictureWidth, pictureHeight), Vector2.Zero, 0, RlColor.White);
            Raylib.EndBlendMode();
        }
        DrawItems(screenList, pictureProjection, Viewport.scale, screenMask, pictureWidth, pictureHeight);
        EndPicture();
    }

    /// <summary>
    /// Draws the screen-space roots of another world (the program's own screens, such as the
    /// pause menu) over the picture at this frame's scale; inside BeginDrawing, after
    /// <see cref="Compose"/> and before <see cref="Present"/>.
    /// </summary>
    public void ComposeOverlay(World overlay, int screenWidth, int screenHeight)
    {
        overlayList.BuildScreen(overlay);
        // Drawing into the mask target inside BeginDrawing is fine: raylib restores the window's view after it.
        if (NeedsMasks(overlayList)) DrawMasks(overlayList, ref overlayMask, pictureWidth, pictureHeight, pictureProjection, Viewport.scale);
        BeginPicture();
        Rlgl.DisableBackfaceCulling();
        DrawItems(overlayList, pictureProjection, Viewport.scale, overlayMask, pictureWidth, pictureHeight);
        EndPicture();
    }

    /// <summary>
    /// Puts the picture into the window inside its letterbox bars: one to one at a whole-number
    /// scale, smoothly scaled down from the prescale at any other (inside BeginDrawing, last).
    /// </summary>
    public void Present(int screenWidth, int screenHeight)
    {
        if (direct) return; // the picture is in the window already
        var vp = Viewport;
        // Only the letterbox bars need the clear; a picture that fills the window replaces every pixel.
        if (!FillsWindow(vp, screenWidth, screenHeight)) Raylib.ClearBackground(RlColor.Black);
        Raylib.SetTextureFilter(picture.Texture, vp.IsWhole ? TextureFilter.Point : TextureFilter.Bilinear);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, pictureWidth, -pictureHeight),
            new Rectangle(vp.offsetX, screenHeight - vp.offsetY - vp.height, vp.width, vp.height), Vector2.Zero, 0, RlColor.White);
        Raylib.EndBlendMode();
    }

    // Inside BeginDrawing, the window is the target already, with the picture's size and view.
    private void BeginPicture()
    {
        if (direct) return;
        Ensure(ref picture, pictureWidth, pictureHeight);
        Raylib.BeginTextureMode(picture);
    }

    private void EndPicture()
    {
        if (!direct) Raylib.EndTextureMode();
    }

    private static bool FillsWindow(Viewport vp, int screenWidth, int screenHeight) =>
        vp.offsetX == 0 && vp.offsetY == 0 && vp.width == screenWidth && vp.height == screenHeight;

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
        foreach (var t in new[] { worldTarget, worldMask, screenMask, overlayMask, picture })
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        Raylib.UnloadShader(maskWrite);
        Raylib.UnloadShader(masked);
    }
}
