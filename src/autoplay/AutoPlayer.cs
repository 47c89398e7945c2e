using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Players;
using Catchfire.Progress;

namespace Catchfire.Autoplay;

/// <summary>
/// A bot that plays the game with the keys (the pc controls) as a person would: in the lobby it
/// visits each shop once and presses there, then walks right into the start trigger; in a run it
/// closes in on the nearest enemy, stands in the bullets' way while the gun is idle, readies the
/// gun when the gauge's first column is full or an enemy is near, and steps away from the
/// nearest bullet while the gun is ready. It reads only the world's state and a random source of
/// its own seeded from the run's seed (drawing from the world's generator would change the game,
/// and a replay of its recorded keys, without the bot, would then differ). It counts runs,
/// clears and failures as it sees the sequences start.
/// </summary>
public sealed class AutoPlayer : IAutoInput
{
    private static readonly Key[] Keys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space };

    private readonly Random random;
    private readonly bool[] held = new bool[Keys.Length];
    private readonly bool[] want = new bool[Keys.Length];
    private readonly HashSet<Shop> visited = new();
    private GameManager.Phase lastPhase = GameManager.Phase.lobby;
    private bool wasClearing, wasFailing, spaceLastFrame, resend;
    private int wander, wanderFrames, stuckFrames;
    private Vector2 lastAt;

    /// <param name="seed">The run's seed; the bot's own choices follow from it.</param>
    public AutoPlayer(int seed) => random = new Random(unchecked(seed * 31 + 7));

    /// <summary>Runs started (walk-ins finished) so far.</summary>
    public int Runs { get; private set; }

    /// <summary>Clear sequences started so far.</summary>
    public int Clears { get; private set; }

    /// <summary>Game-over sequences started so far.</summary>
    public int Failures { get; private set; }

    /// <summary>Presses made at a shop.</summary>
    public int ShopVisits { get; private set; }

    /// <summary>Forgets which keys it holds, so its next frame presses or lets go of every key again (after other input touched them).</summary>
    public void ForgetKeys() => resend = true;

    public void BeforeFrame(World world, List<InputEvent> events)
    {
        Count();
        Array.Clear(want);
        if (Player.instance is { } player && ControllerUser.instance is { ignoreUserInput: false })
        {
            if (GameManager.phase == GameManager.Phase.lobby) Lobby(player);
            else Fight(player);
        }
        else visited.Clear(); // a sequence plays: the next lobby is a new one
        // A press needs a frame without it first, so a wanted press alternates.
        if (want[4] && spaceLastFrame) want[4] = false;
        spaceLastFrame = want[4];
        for (var i = 0; i < Keys.Length; i++)
        {
            if (want[i] == held[i] && !resend) continue;
            held[i] = want[i];
            events.Add(want[i] ? InputEvent.KeyDown(Keys[i]) : InputEvent.KeyUp(Keys[i]));
        }
        resend = false;
    }

    private void Count()
    {
        if (lastPhase == GameManager.Phase.lobby && GameManager.phase == GameManager.Phase.playing) Runs++;
        lastPhase = GameManager.phase;
        var clearing = GameClearSequence.instance is { playing: true };
        var failing = GameOverSequence.instance is { playing: true };
        if (clearing && !wasClearing) Clears++;
        if (failing && !wasFailing) Failures++;
        wasClearing = clearing;
        wasFailing = failing;
    }

    private void Lobby(Player player)
    {
        var at = Flat(player.Entity.Position);
        foreach (var shop in Shop.shops)
        {
            if (visited.Contains(shop) || shop.Entity.GetComponentInChildren<Interactive>() is not { } spot) continue;
            var target = Flat(SceneObject.Exists(spot.interactTarget) ? spot.interactTarget!.Position : spot.Entity.Position);
            if (Vector2.Distance(at, target) < MathF.Max(2, spot.interactDistance * 0.5f))
            {
                want[4] = true;
                visited.Add(shop);
                ShopVisits++;
            }
            else Toward(at, target, 1);
            return;
        }
        want[1] = true;
    }

    private void Fight(Player player)
    {
        var gun = player.peaceMaker;
        var at = Flat(player.Entity.Position);
        var enemy = Nearest(at, out var enemyDistance);
        var bullet = NearestBullet(at, out var bulletDistance);

        if (gun.state == PeaceMaker.State.ready)
        {
            // A touch now ends the run: step away from the nearest bullet.
            if (bullet is { } b && bulletDistance < 48) Toward(at, at + (at - b), 0);
            return;
        }

        var full = gun.haveBullets >= Math.Max(1, player.bulletGauge.columnLength);
        var near = gun.haveBullets > 0 && enemy is not null && enemyDistance < 120;
        if (gun.state == PeaceMaker.State.idle && (full || near) && bulletDistance > 24) want[4] = true;

        // Stuck against a wall for half a second: try a random way round for a while.
        if (Vector2.DistanceSquared(at, lastAt) < 0.01f) stuckFrames++;
        else stuckFrames = 0;
        lastAt = at;
        if (stuckFrames > 30 && wanderFrames == 0)
        {
            wander = random.Next(4);
            wanderFrames = random.Next(20, 60);
            stuckFrames = 0;
        }
        else if (wanderFrames == 0 && random.Next(50) == 0)
        {
            wander = 2 + random.Next(2); // a sidestep now and then
            wanderFrames = random.Next(5, 20);
        }

        if (gun.state == PeaceMaker.State.idle && bullet is { } catchable && bulletDistance < 80)
            Toward(at, catchable, 2); // a bullet met while idle is a bullet caught
        else if (!(enemy is { } e && e.X > at.X - 8 && enemyDistance < 110 && gun.GetSumBullets() > 0))
            want[1] = true; // on to the flag, unless an enemy ahead is worth the stop
        if (wanderFrames > 0)
        {
            wanderFrames--;
            Press(wander);
        }
    }

    private void Press(int key)
    {
        want[key] = true;
        want[key ^ 1] = false; // left/right and up/down come in pairs
    }

    private void Toward(Vector2 from, Vector2 to, float slack)
    {
        var d = to - from;
        if (d.X > slack) Press(1);
        else if (d.X < -slack) Press(0);
        if (d.Y > slack) Press(2);
        else if (d.Y < -slack) Press(3);
    }

    private static Vector2? Nearest(Vector2 at, out float distance)
    {
        Vector2? best = null;
        distance = float.MaxValue;
        foreach (var e in Enemy.enemies)
        {
            if (!e.Entity.ActiveInHierarchy) continue;
            var p = Flat(e.Entity.Position);
            var d = Vector2.Distance(at, p);
            if (d < distance) (best, distance) = (p, d);
        }
        return best;
    }

    private static Vector2? NearestBullet(Vector2 at, out float distance)
    {
        Vector2? best = null;
        distance = float.MaxValue;
        foreach (var b in Bullet.bullets)
        {
            if (b.Reflected || !b.Entity.ActiveInHierarchy) continue;
            var p = Flat(b.Entity.Position);
            var d = Vector2.Distance(at, p);
            if (d < distance) (best, distance) = (p, d);
        }
        return best;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The bot's tally and the game's progress: runs, clears, failures, banked money and rank.</summary>
    public string Report()
    {
        var money = Wallet.instance?.money ?? 0;
        var rank = Udemae.instance?.GetNowRank().name is { Length: > 0 } name ? name : "-";
        return $"runs {Runs}, clears {Clears}, failures {Failures}, shop visits {ShopVisits}, money {NumberText.Truncated(MathF.Truncate(money))}, rank {rank} (gauge {Udemae.udemaeGauge})";
    }
}
