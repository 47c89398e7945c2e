using System.Numerics;

namespace Catchfire.Platform.Content;

/// <summary>Settings from content/project.yaml.</summary>
public sealed class ProjectSettings
{
    /// <summary>The scene a run starts from, relative to the content folder.</summary>
    public string? startScene;

    /// <summary>Layer names; index = layer number.</summary>
    public List<string> layers = new() { "Default" };

    /// <summary>World gravity in units per second squared; bodies scale it by their gravityScale.</summary>
    public Vector2 gravity;

    /// <summary>Pairs of layer indices whose colliders never meet (from <c>ignoreCollisions</c>).</summary>
    public List<(int a, int b)> ignoredCollisions = new();

    /// <summary>
    /// The rewarded-ad unit the game asks its ad service for: a deployment setting, never written
    /// to a log. Null when the project names none (every load then fails).
    /// </summary>
    public string? adUnitId;
}
