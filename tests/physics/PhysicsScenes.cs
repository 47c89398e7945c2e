/*
 * Supplies a shared set of named layers, as YAML text and as the name-and-text pair that
 * TestContent takes.
 */
namespace Catchfire.Tests.Physics;

/// <summary>Content shared by the physics tests.</summary>
internal static class PhysicsScenes
{
    public const string Project = """
        layers: [Default, Player, Wall, Bullet, Enemy]
        ignoreCollisions: [[Bullet, Bullet]]
        """;

    public static (string, string) ProjectFile(string yaml = Project) => ("project.yaml", yaml);
}
