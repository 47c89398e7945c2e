using System.Numerics;
using Catchfire.Autoplay;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Stage;

namespace Catchfire.Bench;

/// <summary>
/// A normal stage of the shipped content reached by the bot (past the tutorial, so the gun
/// catches), its enemy bullets topped up to a given count each frame from the enemies' own
/// template. The stage is the one the lottery draws, or a named one put in its place while the
/// run is still in the lobby.
/// </summary>
internal sealed class StageFight
{
    private const float FrameTime = 1f / 60;

    private readonly GameSession session;
    private readonly AutoPlayer bot = new(seed: 2);
    private readonly List<InputEvent> events = new();
    private readonly Random random = new(11);
    private readonly Entity? bullet;
    private readonly int live;

    public StageFight(ContentLibrary content, int live, string? stage = null)
    {
        this.live = live;
        session = Session(content);
        if (stage is not null)
        {
            Step(); // the lobby and its stage are built in the first frame
            StageMaker.instance!.MakeStage(NormalStage(stage));
        }
        for (var i = 0; i < 3000 && GameManager.phase != GameManager.Phase.playing; i++) Step();
        if (GameManager.phase != GameManager.Phase.playing) throw new InvalidOperationException("the bot did not start a run in 3,000 frames");
        bullet = Enemy.enemies.Select(e => e.Entity.GetComponentInChildren<Shooter>()?.bullet).FirstOrDefault(b => b is not null);
        StageName = StageMaker.instance?.stageInstance?.Name ?? "?";
    }

    /// <summary>The name of the stage being played.</summary>
    public string StageName { get; }

    /// <summary>The session's world: the lobby, the stage, the fight.</summary>
    public World World => session.World;

    /// <summary>The names of the normal stages the lottery draws from.</summary>
    public static IReadOnlyList<string> NormalStages(ContentLibrary content)
    {
        var session = Session(content);
        session.RunFrame(FrameTime);
        return StageMaker.instance!.stageObjectPrefabs.Select(t => t.Name).ToArray();
    }

    /// <summary>
    /// A session in the lobby with the named normal stage built in place of the drawn one, after
    /// one frame (for counting what a stage draws without playing it).
    /// </summary>
    public static World InLobby(ContentLibrary content, string stage)
    {
        var session = Session(content);
        session.RunFrame(FrameTime);
        StageMaker.instance!.MakeStage(NormalStage(stage));
        session.RunFrame(FrameTime);
        return session.World;
    }

    /// <summary>Tops the bullets up to the live count, then runs one frame.</summary>
    public void Frame()
    {
        TopUp();
        Step();
    }

    /// <summary>Copies bullets in a ring around the player until the live count is reached.</summary>
    public void TopUp()
    {
        if (bullet is null || Players.Player.instance is not { } p) return;
        var centre = new Vector2(p.Entity.Position.X, p.Entity.Position.Y);
        while (Bullet.bullets.Count < live)
        {
            var angle = (float)random.NextDouble() * MathF.Tau;
            var at = centre + (60 + (float)random.NextDouble() * 240) * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            session.World.Copy(bullet, new Vector3(at, 0), Quaternion.Identity).GetComponent<Bullet>()!.Shot((float)random.NextDouble() * 360);
        }
    }

    private void Step()
    {
        HeadlessRunner.ApplyAuto(bot, session, events, null);
        session.RunFrame(FrameTime);
    }

    private static GameSession Session(ContentLibrary content)
    {
        var options = new RunOptions { Content = content, Seed = 2, Options = new() { ["platform"] = "pc" } };
        options.Presets.Add(new Platform.Prefs.PreferencePreset("finishedTutorial", false, 3, 0));
        return HeadlessRunner.CreateSession(options);
    }

    private static Entity NormalStage(string name) =>
        StageMaker.instance!.stageObjectPrefabs.FirstOrDefault(t => t.Name == name)
        ?? throw new ArgumentException($"no normal stage named '{name}' (one of: {string.Join(", ", StageMaker.instance.stageObjectPrefabs.Select(t => t.Name))})");
}
