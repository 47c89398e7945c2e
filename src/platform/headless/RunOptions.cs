using Catchfire.Platform.Ads;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;

namespace Catchfire.Platform.Headless;

/// <summary>What a headless run should do.</summary>
public sealed class RunOptions
{
    /// <summary>The content folder; found next to the program or above the working folder when null.</summary>
    public string? ContentRoot;

    /// <summary>Content already loaded (tests); ContentRoot is then ignored.</summary>
    public ContentLibrary? Content;

    /// <summary>The scene file; the project's start scene when null.</summary>
    public string? Scene;

    public long Frames = 600;
    public float FrameTime = 1f / 60f;
    public int Seed = 1;
    public InputScript? Input;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;

    /// <summary>Where to write the state dump (JSON); none when null.</summary>
    public string? DumpStatePath;

    /// <summary>With a dump path: write a line every N frames (JSON lines) instead of one object at the end.</summary>
    public int DumpEvery;

    /// <summary>With a dump path: keep only this entity's subtree in the dump's "scene" (a name, or a path from a root).</summary>
    public string? DumpFilter;

    /// <summary>Component types content may use; the game library's when null.</summary>
    public TypeCatalog? Catalog;

    /// <summary>Launch settings handed to the world (see <see cref="World.Options"/>), e.g. "platform" = "pc".</summary>
    public Dictionary<string, string> Options = new();

    /// <summary>The preference store of the run's world; a fresh in-memory one when null, so seeded runs agree.</summary>
    public IPreferenceStore? Prefs;

    /// <summary>What the simulated ad service does wrong; the stored setting when null.</summary>
    public AdSimulation? AdSimulation;

    /// <summary>Values written into the preference store, in order, before the world is made (saved progress to start from).</summary>
    public List<PreferencePreset> Presets = new();
}
