namespace Catchfire.Platform.Animation;

/// <summary>An animation controller on an entity: named parameters the game sets.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, bool> bools = new();
    private readonly HashSet<string> triggers = new();

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetInteger(string name, int value) => ints[name] = value;
    public void SetBool(string name, bool value) => bools[name] = value;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public int GetInteger(string name) => ints.GetValueOrDefault(name);
    public bool GetBool(string name) => bools.GetValueOrDefault(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
}
