using System.Numerics;
using Catchfire.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Catchfire.Host.Rendering;

public sealed partial class SceneRenderer
{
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

    private Shader maskWrite, masked;
    private int cutoffLoc, maskTexLoc, maskSizeLoc, insideLoc;
    private bool masksWork;
    private SpriteMaskInteraction mode;
    private RenderTexture2D? activeMask;

    // A driver that cannot compile them leaves masks off, said once in the log, rather than failing.
    private void LoadMaskShaders()
    {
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

    private bool NeedsMasks(RenderList list) => masksWork && list.AnyMasked && list.Masks.Count > 0;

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
}
