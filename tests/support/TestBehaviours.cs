using System.Numerics;
using Catchfire.Platform;
using Catchfire.Platform.Input;

namespace Catchfire.Tests.Support;

/// <summary>Writes every hook it receives into a class-wide log, as "name:Hook".</summary>
public sealed class HookRecorder : Behaviour
{
    public static readonly List<string> log = new();
    public string label = "";
    public bool destroySelfInUpdate;
    public Entity? wakeOnEnable;

    private void Note(string hook) => log.Add($"{label}:{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable()
    {
        Note("OnEnable");
        wakeOnEnable?.SetActive(true);
    }
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Note("Update");
        if (destroySelfInUpdate) Destroy(Entity);
    }
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Writes its per-frame step into the hook log, ahead of every unmarked behaviour's.</summary>
[RunsFirst]
public sealed class FirstRecorder : Behaviour
{
    public string label = "";
    protected override void Update() => HookRecorder.log.Add($"{label}:Update");
}

/// <summary>Holds references of every kind content can set, to check copying and loading.</summary>
public sealed class Holder : Behaviour
{
    public Entity? target;
    public Holder? other;
    public Entity? template;
    public List<Entity> many = new();
    public SceneEvent onPoke = new();
    public Vector3 offset;
    public float number;
    public int count;
    public bool flag;
    public Color tint = Color.White;
    public Mode mode;
    public LayerMask mask;
    public Record? record;

    public enum Mode { idle, busy }

    public void Poke() => count++;
    public void Add(int amount) => count += amount;
    public void SetNumber(float value) => number = value;
}

/// <summary>A plain record for content to fill.</summary>
public sealed class Record
{
    public string name = "";
    public float value;
}

/// <summary>A registry member, as the game's enemies and bullets are.</summary>
public sealed class Member : Behaviour
{
    public static readonly Registry<Member> members = new();
    public static int created;

    protected override void Awake() { members.Add(this); created++; }
    protected override void OnDestroy() => members.Remove(this);
}

/// <summary>Moves right while the right arrow is held; counts presses of space.</summary>
public sealed class ArrowMover : Behaviour
{
    public float speed = 60;
    public int spacePresses;

    protected override void Update()
    {
        if (World.Input.GetKey(Key.Right)) Entity.Position += new Vector3(speed * World.Time.DeltaTime, 0, 0);
        if (World.Input.GetKeyDown(Key.Space)) spacePresses++;
    }
}

/// <summary>Counts physics steps.</summary>
public sealed class StepCounter : Behaviour
{
    public int steps;
    protected override void FixedUpdate() => steps++;
}

/// <summary>Moves by a random amount each frame, so that a run depends on the seed.</summary>
public sealed class RandomStepper : Behaviour
{
    protected override void Update() =>
        Entity.Position += new Vector3(World.Random.Range(-1f, 1f), World.Random.Range(-1f, 1f), 0);
}

/// <summary>Reads a saved integer on creation, as the game's early loaders do.</summary>
public sealed class PrefReader : Behaviour
{
    public string key = "";
    public int value = -1;

    protected override void Awake() => value = World.Prefs.GetInt(key, -1);
}

/// <summary>Writes a debug line some times each frame and sets a trigger of its entity's animator, as the game's shots do.</summary>
public sealed class Chatter : Behaviour
{
    public string line = "ping";
    public int times = 1;
    public string trigger = "";

    protected override void Update()
    {
        for (var i = 0; i < times; i++) World.Log.Log(line);
        if (trigger.Length > 0) GetComponent<Catchfire.Platform.Animation.Animator>()?.SetTrigger(trigger);
    }
}

/// <summary>Runs whatever the test gives it in its per-frame step, to act from inside a frame.</summary>
public sealed class FrameProbe : Behaviour
{
    [NotCopied] public Action? during;

    protected override void Update() => during?.Invoke();
}

/// <summary>
/// State of every kind a reused copy must put back: a private counter and a list the
/// constructor makes, a list and a value content sets, all changed while it lives.
/// </summary>
public sealed class Wear : Behaviour
{
    public List<int> marks = new();
    public float heat;
    public Entity? part;
    private int frames;
    private readonly List<string> seen = new();

    protected override void Update()
    {
        frames++;
        heat += frames;
        marks.Add(frames);
        seen.Add($"{Entity.Name}@{frames}");
        if (part is not null) part.LocalPosition += new Vector3(1, 0, 0);
        if (frames == 2 && part?.GetComponent<HookRecorder>() is { } r) r.Enabled = !r.Enabled;
    }
}

/// <summary>Keeps notes in an object of its own that a reused copy could not put back.</summary>
public sealed class Hoarder : Behaviour
{
    private readonly System.Text.StringBuilder notes = new();

    protected override void Update() => notes.Append('.');
}

/// <summary>Notes its per-frame steps, to see where posted work runs among them.</summary>
public sealed class PostProbe : Behaviour
{
    public readonly List<string> seen = new();
    protected override void Update() => seen.Add($"update {World.Time.FrameCount}");
}

/// <summary>Moves an entity to the root when its own entity is destroyed (a hook that reparents mid-destruction).</summary>
public sealed class Releaser : Behaviour
{
    public Entity? releaseOnDestroy;
    protected override void OnDestroy() => releaseOnDestroy?.SetParent(null);
}
