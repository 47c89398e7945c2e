using System.Runtime.InteropServices;
using Raylib_cs;

namespace Catchfire.Host.Rendering;

/// <summary>
/// The few rlgl calls that emit quads into raylib's batch, imported again without the runtime's
/// switch between managed and native code around each call: a sprite takes about a dozen of
/// them, and that switch cost more than raylib's own work for the call. Each only stores a value
/// in the batch or, when the batch is full, draws it; none calls back into managed code (raylib's
/// log callback is reached only by calls that load or fail, never by these), blocks or throws,
/// which is what leaving out the switch requires.
/// </summary>
internal static class RlglDirect
{
    private const string Lib = Raylib.NativeLibName;

    [DllImport(Lib, EntryPoint = "rlCheckRenderBatchLimit"), SuppressGCTransition]
    public static extern CBool CheckRenderBatchLimit(int vCount);

    [DllImport(Lib, EntryPoint = "rlSetTexture"), SuppressGCTransition]
    public static extern void SetTexture(uint id);

    [DllImport(Lib, EntryPoint = "rlBegin"), SuppressGCTransition]
    public static extern void Begin(int mode);

    [DllImport(Lib, EntryPoint = "rlEnd"), SuppressGCTransition]
    public static extern void End();

    [DllImport(Lib, EntryPoint = "rlColor4ub"), SuppressGCTransition]
    public static extern void Color4ub(byte r, byte g, byte b, byte a);

    [DllImport(Lib, EntryPoint = "rlNormal3f"), SuppressGCTransition]
    public static extern void Normal3f(float x, float y, float z);

    [DllImport(Lib, EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    public static extern void TexCoord2f(float x, float y);

    [DllImport(Lib, EntryPoint = "rlVertex2f"), SuppressGCTransition]
    public static extern void Vertex2f(float x, float y);

    /// <summary>rlgl's mode for quads (RL_QUADS).</summary>
    public const int Quads = (int)DrawMode.Quads;
}
