/*
 * Turns one moment of a world into two arrays of draw commands, one for the camera's picture and
 * one for the window over it, and replays them on demand. The constructor does the measuring,
 * projecting, texture loading and counting: Collect sorts each render item to a helper that
 * appends commands in list order, which is also the drawing order. Issue then only walks the
 * arrays, so later changes in the world do not show. The constructor needs raylib's window open,
 * and Dispose must come after the last Issue, while that window still exists, because it frees the
 * textures and strings the commands point to.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Catchfire.Host.Rendering;
using Catchfire.Host.Text;
using Catchfire.Platform;
using Catchfire.Platform.Rendering;
using Catchfire.Platform.UI;
using Raylib_cs;
using GameColor = Catchfire.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Catchfire.Bench;

/// <summary>
/// The least a plain Raylib-cs program does to draw the picture the game's frame draws of a
/// world held still: everything the frame draws is worked out once into a flat list of raylib
/// calls (a DrawTexturePro per sprite and per tile, a DrawTextEx per line of a label, rlgl quads
/// per segment of a line, a rectangle per box of a panel), so the loop itself only makes them.
/// The world's part goes into a 640×360 target, that target is scaled into the window as the
/// game's is (hard pixels, its alpha copied as it is), and the screen-space part is drawn into
/// the window over it. <see cref="Tally"/> counts what it draws.
/// </summary>
internal sealed unsafe class BareStageFrame : IDisposable
{
    private const int GlOne = 1, GlZero = 0, GlFuncAdd = 0x8006;

    /// <summary>
    /// Decides which raylib call Draw makes and so which fields of a Command hold something.
    /// </summary>
    private enum Kind : byte { Sprite, Text, TurnedText, Box, BoxLines, Segment }

    /// <summary>
    /// One record serves all kinds, and some fields change meaning with the kind. In origin, Text
    /// keeps its top-left place in the window or target, while Sprite and TurnedText keep the point
    /// they turn about. In size, text keeps its height and BoxLines its border thickness.
    /// </summary>
    private struct Command
    {
        public Kind kind;
        public Texture2D texture;
        public Rectangle source, dest;
        public Vector2 origin;
        public float rotation;
        public RlColor tint, endTint;
        /// <summary>
        /// Points into memory owned by the texts list, so it is valid only until Dispose.
        /// </summary>
        public nint text;
        public float size, spacing;
        // A segment's corners, in the order drawn.
        public Vector2 a, b, c, d;
    }

    private readonly Command[] worldCommands, screenCommands;
    /// <summary>
    /// Keyed by sprite and wrapped frame number, so items showing the same frame share one texture
    /// and Dispose unloads it once.
    /// </summary>
    private readonly Dictionary<(Sprite, int), Texture2D> textures = new();
    private readonly List<nint> texts = new();
    /// <summary>
    /// Borrowed from the GameFont, so Dispose leaves it loaded.
    /// </summary>
    private readonly Font font;
    private readonly RenderTexture2D target;
    private readonly RlColor background;
    private readonly Rectangle targetSource, targetDest;

    public BareStageFrame(World world, GameFont gameFont, int windowWidth, int windowHeight)
    {
        font = gameFont.Font;
        var cam = world.MainCamera ?? throw new InvalidOperationException("the world has no main camera");
        var vp = cam.ViewportFor(windowWidth, windowHeight, pixelPerfect: false);
        var (w, h) = (cam.referenceWidth, cam.referenceHeight);
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        background = ToRl(cam.background with { a = 1 });
        // OpenGL keeps a render target's rows bottom up; the negative height turns the picture
        // upright when it is drawn.
        targetSource = new Rectangle(0, 0, w, -h);
        // The viewport's offset counts from the window's bottom edge but raylib's y from the top.
        // In a window 800 high, a viewport 720 high with offset 10 starts at 800 - 10 - 720 = 70.
        targetDest = new Rectangle(vp.offsetX, windowHeight - vp.offsetY - vp.height, vp.width, vp.height);

        // The list and the command buffer serve both passes, so the world's commands are copied
        // out before the buffer is cleared and the list rebuilt for the screen.
        var list = new RenderList();
        var commands = new List<Command>();
        var p = cam.Entity.Position;
        list.BuildWorld(world, cam);
        Collect(list, Projection.World(new Vector2(p.X, p.Y), w, h), 1, gameFont, w, h, commands, Tally.world);
        worldCommands = [.. commands];
        commands.Clear();
        list.BuildScreen(world);
        Collect(list, Projection.Screen(windowHeight), vp.scale, gameFont, windowWidth, windowHeight, commands, Tally.screen);
        screenCommands = [.. commands];
    }

    /// <summary>What one frame draws.</summary>
    public FrameTally Tally { get; } = new();

    /// <summary>The frame up to the swap: everything drawn, EndDrawing left to the caller.</summary>
    public void Issue()
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background);
        Draw(worldCommands);
        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        // The factors have to be set before the custom mode begins, as that is when they are
        // applied. One times the source plus zero times the window replaces the pixels instead of
        // blending them.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(target.Texture, targetSource, targetDest, Vector2.Zero, 0, RlColor.White);
        Raylib.EndBlendMode();
        Draw(screenCommands);
    }

    private void Draw(Command[] commands)
    {
        for (var i = 0; i < commands.Length; i++)
        {
            // By reference, so the large struct is not copied for each call.
            ref var c = ref commands[i];
            switch (c.kind)
            {
                case Kind.Sprite:
                    Raylib.DrawTexturePro(c.texture, c.source, c.dest, c.origin, c.rotation, c.tint);
                    break;
                case Kind.Text:
                    Raylib.DrawTextEx(font, (sbyte*)c.text, c.origin, c.size, c.spacing, c.tint);
                    break;
                case Kind.TurnedText:
                    Raylib.DrawTextPro(font, (sbyte*)c.text, new Vector2(c.dest.X, c.dest.Y), c.origin, c.rotation, c.size, c.spacing, c.tint);
                    break;
                case Kind.Box:
                    Raylib.DrawRectangleRec(c.dest, c.tint);
                    break;
                case Kind.BoxLines:
                    Raylib.DrawRectangleLinesEx(c.dest, c.size, c.tint);
                    break;
                case Kind.Segment:
                    // A quad coloured from one end to the other: raylib's own gradient shapes are made the same way.
                    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                    Rlgl.Begin(DrawMode.Quads);
                    Corner(c.a, c.tint);
                    Corner(c.b, c.tint);
                    Corner(c.c, c.endTint);
                    Corner(c.d, c.endTint);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
            }
        }
    }

    private static void Corner(Vector2 p, RlColor c)
    {
        // rlgl stores the current colour and texture coordinate with a vertex when it is issued,
        // so both must be set first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // The same items, places, sizes and colours as the scene renderer works out for them.
    private void Collect(RenderList list, Projection projection, float unit, GameFont gameFont, int w, int h, List<Command> into, FrameTally.Part tally)
    {
        // Refusing here keeps the comparison honest: drawing masked sprites whole would be
        // different work from the game's frame.
        if (list.AnyMasked && list.Masks.Count > 0) throw new NotSupportedException("the bare loop draws no sprite masks, and this frame has masked sprites");
        var boxes = new List<UiBox>();
        foreach (var item in list.Items)
        {
            switch (item)
            {
                // Must stand before the plain sprite case, which would match too. A sprite with
                // zero or negative tiled size on either axis falls through to that case and is
                // drawn once.
                case SpriteRenderer r when r.tiledSize.X > 0 && r.tiledSize.Y > 0:
                    Tiles(r, unit, projection, into, tally);
                    break;
                case SpriteRenderer r:
                    var q = Quad.ForSprite(r.Entity.LocalToWorld, r.sprite!.width, r.sprite.height, r.sprite.pivot, r.flipX, r.flipY, unit);
                    into.Add(SpriteCommand(Texture(r.sprite, r.frame), new Rectangle(0, 0, r.sprite.width, r.sprite.height),
                        projection.Apply(q.topLeft), projection.Apply(q.bottomLeft), projection.Apply(q.bottomRight), projection.Apply(q.topRight), ToRl(r.color)));
                    tally.sprites++;
                    break;
                case LineRenderer l:
                    Segments(l, unit, projection, into, tally);
                    break;
                case TextLabel t:
                    Label(t, unit, projection, gameFont, into, tally);
                    break;
                case Panel or UiControl:
                    // The buffer is shared by the panels and controls of this pass, so it is
                    // emptied before each one is worked out.
                    boxes.Clear();
                    UiBoxes.For(item, projection, unit, w, h, boxes);
                    foreach (var box in boxes)
                    {
                        into.Add(new Command { kind = box.border > 0 ? Kind.BoxLines : Kind.Box, dest = box.rect, size = box.border, tint = ToRl(box.color) });
                        if (box.border > 0) tally.outlines++;
                        else tally.boxes++;
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Fills the tiled area from its bottom-left corner in the sprite's own space. With a size of
    /// 40, a pivot of 0.5 and tiles 16 wide, columns start at -20, -4 and 12, and the last is cut
    /// to 8.
    /// </summary>
    private void Tiles(SpriteRenderer r, float unit, Projection projection, List<Command> into, FrameTally.Part tally)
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
        // Flips and unit scale are applied before the entity's matrix, so a flipped area mirrors
        // as a whole about its pivot, cut tiles included.
        Vector2 P(float x, float y) => projection.Apply(Quad.Transform(m, x * sx, y * sy));
        // The small tolerance stops rounding in the repeated additions from adding a sliver of a
        // tile at the far edge.
        for (var y0 = bottom; y0 < bottom + size.Y - 1e-3f; y0 += th)
        {
            var y1 = MathF.Min(y0 + th, bottom + size.Y);
            for (var x0 = left; x0 < left + size.X - 1e-3f; x0 += tw)
            {
                var x1 = MathF.Min(x0 + tw, left + size.X);
                // A cut tile keeps its bottom rows and left columns.
                var source = new Rectangle(0, th - (y1 - y0), x1 - x0, y1 - y0);
                into.Add(SpriteCommand(tex, source, P(x0, y1), P(x0, y0), P(x1, y0), P(x1, y1), tint));
                tally.tiles++;
            }
        }
    }

    private static void Segments(LineRenderer l, float unit, Projection projection, List<Command> into, FrameTally.Part tally)
    {
        var points = new List<Vector2>();
        for (var i = 0; i < l.positions.Count; i++)
        {
            var p = l.WorldPoint(i);
            points.Add(new Vector2(p.X, p.Y));
        }
        // Colours follow distance, not point number: with segments of 30 and 10, the first ends
        // three quarters of the way to the end colour.
        var total = 0f;
        for (var i = 1; i < points.Count; i++) total += Vector2.Distance(points[i - 1], points[i]);
        var half = l.width * unit / 2;
        var along = 0f;
        for (var i = 1; i < points.Count; i++)
        {
            var (a, b) = (points[i - 1], points[i]);
            var length = Vector2.Distance(a, b);
            var ca = ToRl(GameColor.Lerp(l.color, l.endColor, total > 0 ? along / total : 0));
            along += length;
            var cb = ToRl(GameColor.Lerp(l.color, l.endColor, total > 0 ? along / total : 1));
            // Repeated points have no direction, and dividing by their length would give NaN
            // corners.
            if (length <= 0) continue;
            // Each end is pushed out by half the width, so neighbouring segments overlap at a
            // bend. With a half width of 2, a segment from (0,0) to (10,0) covers x from -2 to 12
            // and y from -2 to 2.
            var d = (b - a) / length * half;
            var n = new Vector2(-d.Y, d.X);
            a -= d;
            b += d;
            into.Add(new Command
            {
                kind = Kind.Segment, tint = ca, endTint = cb,
                a = projection.Apply(a + n), b = projection.Apply(a - n), c = projection.Apply(b - n), d = projection.Apply(b + n),
            });
            tally.segments++;
        }
    }

    private void Label(TextLabel t, float unit, Projection projection, GameFont gameFont, List<Command> into, FrameTally.Part tally)
    {
        var m = t.Entity.LocalToWorld;
        // The second matrix row's length is the entity's vertical scale. The minimum applies
        // before the projection's scale, and text that ends up under one pixel is neither drawn
        // nor counted.
        var size = MathF.Max(t.fontSize * new Vector2(m.M21, m.M22).Length() * unit, t.minPixelSize) * projection.scale;
        if (size < 1) return;
        var at = projection.Apply(new Vector2(m.M41, m.M42));
        // Negated because the matrix angle runs anticlockwise with y up, while raylib turns
        // clockwise with y down.
        var rotation = -MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
        var upright = MathF.Abs(rotation) < 0.01f;
        var lineHeight = size * 1.25f;
        var lines = t.text.Split('\n');
        // Centres the block on the anchor. At size 16 with three lines it is 16 + 2 × 20 = 56
        // high, so the lines' tops lie 28 above, 8 above and 12 below the anchor.
        var blockHeight = size + (lines.Length - 1) * lineHeight;
        tally.labels++;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            // An empty line makes no command but still takes its height, since the offset comes
            // from i.
            if (line.Length == 0) continue;
            var width = gameFont.Measure(line, size).X;
            var origin = new Vector2(t.alignment switch
            {
                TextAlignment.left => 0,
                TextAlignment.right => width,
                _ => width / 2,
            }, blockHeight / 2 - i * lineHeight);
            var command = new Command { text = Native(line), size = size, spacing = gameFont.Spacing(size), tint = ToRl(t.color) };
            // Upright text is snapped to whole pixels; turned text keeps its exact anchor and
            // rotates about it.
            if (upright) command = command with { kind = Kind.Text, origin = new Vector2(MathF.Round(at.X - origin.X), MathF.Round(at.Y - origin.Y)) };
            else command = command with { kind = Kind.TurnedText, dest = new Rectangle(at.X, at.Y, 0, 0), origin = origin, rotation = rotation };
            into.Add(command);
            tally.textLines++;
            foreach (var rune in line.EnumerateRunes())
                if (!Rune.IsWhiteSpace(rune)) tally.glyphs++;
        }
    }

    // A quad given by its corners (top-left, bottom-left, bottom-right, top-right of the image, in
    // the target's pixels, y down) as DrawTexturePro's rectangle about its centre and angle; a
    // mirrored quad is the image flipped (a negative source width) with its corners swapped.
    private static Command SpriteCommand(Texture2D tex, Rectangle source, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, RlColor tint)
    {
        // With y down, an unmirrored image has a positive cross product of its top and left edges.
        // For tl (10,0), tr (0,0), bl (10,8) it is -80, so the corners swap sides and the edges
        // become (10,0) and (0,8).
        var (u, v) = (tr - tl, bl - tl);
        if (u.X * v.Y - u.Y * v.X < 0)
        {
            (tl, tr, bl) = (tr, tl, br);
            (u, v) = (tr - tl, bl - tl);
            source = source with { Width = -source.Width };
        }
        var (width, height) = (u.Length(), v.Length());
        // Compares the cosine between the edges with 0.001, so rounding passes; a quad of zero
        // size passes too.
        if (MathF.Abs(Vector2.Dot(u, v)) > 1e-3f * width * height) throw new NotSupportedException("a sprite is skewed, which DrawTexturePro cannot draw");
        var centre = tl + (u + v) / 2;
        return new Command
        {
            kind = Kind.Sprite, texture = tex, source = source, tint = tint,
            dest = new Rectangle(centre.X, centre.Y, width, height), origin = new Vector2(width / 2, height / 2),
            rotation = MathF.Atan2(u.Y, u.X) * 180 / MathF.PI,
        };
    }

    private Texture2D Texture(Sprite sprite, int frame)
    {
        // The double remainder also wraps negative frames: of 4 frames, -1 gives 3 and 5 gives 1.
        var index = ((frame % sprite.FrameCount) + sprite.FrameCount) % sprite.FrameCount;
        if (textures.TryGetValue((sprite, index), out var made)) return made;
        Texture2D tex;
        // The pixels need pinning only during the call, which uploads them to the graphics card.
        fixed (byte* data = sprite.Frame(index))
            tex = Raylib.LoadTextureFromImage(new Image { Data = data, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return textures[(sprite, index)] = tex;
    }

    // A zero-terminated UTF-8 copy, made once and freed with the frame.
    private nint Native(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The extra zeroed byte is the terminator raylib reads up to.
        var p = (nint)NativeMemory.AllocZeroed((nuint)bytes.Length + 1);
        Marshal.Copy(bytes, 0, p, bytes.Length);
        texts.Add(p);
        return p;
    }

    private static RlColor ToRl(GameColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        foreach (var p in texts) NativeMemory.Free((void*)p);
        Raylib.UnloadRenderTexture(target);
    }
}
