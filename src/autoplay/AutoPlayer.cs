using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Input;
using Catchfire.Players;
using Catchfire.Progress;
using Catchfire.Stage;

namespace Catchfire.Autoplay;

/// <summary>
/// A bot that plays the game with the keys (the pc controls) as a person would: in the lobby it
/// walks to each shop it can pay and buys there (two presses), giving up on one it has not
/// reached in five seconds, then walks right into the start trigger; in a run it walks to the
/// flag the short way round the walls (<see cref="RouteField"/>),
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
    private bool wasClearing, wasFailing, resend;
    private int sinceSpace = 3;
    private int wander, wanderFrames, stuckFrames, shopFrames, shopPresses;
    private Dictionary<Shop, int> levels = new(), seen = new();
    private Vector2 lastAt;
    private Flow.Lobby? triggerLobby, shopsLobby;
    private Entity? trigger, routeStage, flag;
    private readonly RouteField route = new();

    /// <param name="seed">The run's seed; the bot's own choices follow from it.</param>
    public AutoPlayer(int seed) => random = new Random(unchecked(seed * 31 + 7));

    /// <summary>Runs started (walk-ins finished) so far.</summary>
    public int Runs { get; private set; }

    /// <summary>Clear sequences started so far.</summary>
    public int Clears { get; private set; }

    /// <summary>Game-over sequences started so far.</summary>
    public int Failures { get; private set; }

    /// <summary>Upgrades bought in the shops.</summary>
    public int Purchases { get; private set; }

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

        // A press lasts one frame; the next waits two frames with the key up, so the controller
        // sees it come up and rest before the next fresh press.
        if (want[4] && !SpaceReady) want[4] = false;
        sinceSpace = want[4] ? 1 : sinceSpace + 1;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (want[i] == held[i] && !resend) continue;
            held[i] = want[i];
            events.Add(want[i] ? InputEvent.KeyDown(Keys[i]) : InputEvent.KeyUp(Keys[i]));
        }
        resend = false;
    }

    private bool SpaceReady => sinceSpace >= 3;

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
        // A lobby that a clear replaced is destroyed; held here, its whole tree would stay
        // reachable (and weigh in the soak's heap figures) until the bot next looks at the lobby.
        if (shopsLobby is { Destroyed: true })
        {
            shopsLobby = null;
            visited.Clear();
            shopFrames = 0;
        }
        if (triggerLobby is { Destroyed: true }) (triggerLobby, trigger) = (null, null);
        // A shop's level that rose since the last frame is a purchase; a rebuilt lobby's shops start afresh.
        foreach (var shop in Shop.shops)
        {
            if (levels.TryGetValue(shop, out var before) && shop.shopLevel > before) Purchases += shop.shopLevel - before;
            seen[shop] = shop.shopLevel;
        }
        (levels, seen) = (seen, levels);
        seen.Clear(); // the last frame's shops, a replaced lobby's among them, are not kept
    }

    private void Lobby(Player player)
    {
        // A new lobby has new shops; the old ones (destroyed) must not be kept alive here.
        if (Flow.Lobby.instance != shopsLobby)
        {
            shopsLobby = Flow.Lobby.instance;
            visited.Clear();
            shopFrames = 0;
        }
        var at = Flat(player.Entity.Position);
        foreach (var shop in Shop.shops)
        {
            if (visited.Contains(shop)) continue;
            var spot = SceneObject.Exists(shop.interactObject) ? shop.interactObject!.GetComponentInChildren<Interactive>() : shop.Entity.GetComponentInChildren<Interactive>();
            var money = Wallet.instance?.money ?? 0;
            // Shops it cannot pay, cannot select, or has not reached in five seconds are left for the next lobby.
            if (spot is null || !spot.Entity.ActiveInHierarchy || money < shop.requireMoney || shopFrames > 300 || !ShopGateOpen())
            {
                visited.Add(shop);
                shopFrames = 0;
                continue;
            }
            shopFrames++;
            var target = Flat(SceneObject.Exists(spot.interactTarget) ? spot.interactTarget!.Position : spot.Entity.Position);
            if (Vector2.Distance(at, target) < MathF.Max(2, spot.interactDistance * 0.6f))
            {
                // Two presses buy: the first readies the purchase, the second pays.
                if (!SpaceReady) return;
                want[4] = true;
                if (++shopPresses < 2) return;
                visited.Add(shop);
                shopPresses = 0;
                shopFrames = 0;
            }
            else
            {
                shopPresses = 0;
                Toward(at, ThroughShopGate(at, target), 1);
                Unstick(at);
            }
            return;
        }
        // On to the start trigger: level with it, then right into it.
        if (StartTrigger() is { } trigger)
        {
            var way = ThroughShopGate(at, Flat(trigger.Position));
            Toward(at, way, 3);
            if (way.X > at.X) Press(1);
        }
        else Press(1);
        Unstick(at);
    }

    // The shops stand beyond the shop gate's doorway: a way across its line goes through it.
    private static Vector2 ThroughShopGate(Vector2 at, Vector2 target)
    {
        if (Flow.Lobby.instance?.shopGate is not { } gate || !gate.Entity.ActiveInHierarchy) return target;
        var g = Flat(gate.Entity.Position);
        if ((at.Y < g.Y) == (target.Y < g.Y)) return target;
        if (MathF.Abs(at.X - g.X) > 6) return new Vector2(g.X, at.Y);
        return new Vector2(at.X, target.Y < g.Y ? g.Y - 16 : g.Y + 16);
    }

    private static bool ShopGateOpen() => Flow.Lobby.instance?.shopGate is not { } gate || (gate.animator?.GetBool("open") ?? true);

    private Entity? StartTrigger()
    {
        if (Flow.Lobby.instance is not { } lobby) return null;
        if (lobby != triggerLobby || !SceneObject.Exists(trigger))
        {
            triggerLobby = lobby;
            trigger = lobby.Entity.GetComponentInChildren<GameStartObject>()?.Entity;
        }
        return trigger;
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

        if (gun.state == PeaceMaker.State.idle && bullet is { } catchable && bulletDistance < 80)
            Toward(at, catchable, 2); // a bullet met while idle is a bullet caught
        else if (!(enemy is { } e && e.X > at.X - 8 && enemyDistance < 110 && gun.GetSumBullets() > 0))
            OnToFlag(player, at); // unless an enemy ahead is worth the stop
        if (wanderFrames == 0 && random.Next(50) == 0)
        {
            wander = 2 + random.Next(2); // a sidestep now and then
            wanderFrames = random.Next(5, 20);
        }
        Unstick(at);
    }

    // On to the flag the short way round the walls: straight right where that is the short way,
    // down a shaft or round a maze's wall where it is not.
    private void OnToFlag(Player player, Vector2 at)
    {
        if (RouteFrom(player, at) is { } next) Toward(at, next, 2);
        else Press(1);
    }

    // The next point of the way to the current stage's flag, once the player is in the stage (the
    // way in from the lobby is straight right); the way is laid out the first time it is asked
    // for on a new stage (a retry's fresh copy is a new stage), over the view's height.
    private Vector2? RouteFrom(Player player, Vector2 at)
    {
        if (StageMaker.instance?.stageInstance is not { } stage) return null;
        var origin = Flat(stage.Position);
        if (at.X < origin.X) return null;
        if (stage != routeStage)
        {
            routeStage = stage;
            flag = stage.GetComponentInChildren<ClearFlag>()?.Entity;
        }
        if (!SceneObject.Exists(flag)) return null;
        if (route.Flag != flag)
        {
            var mover = player.smoothPhysics;
            var half = (player.World.MainCamera?.referenceHeight ?? 360) / 2f;
            route.Build(player.World.Physics, flag!, origin.X, origin.Y - half, origin.Y + half,
                mover.collider.radius + mover.addtiveRadius + 0.5f, mover.collisionLayer, CameraEdgeCollider.instance?.collider);
        }
        return route.Next(at);
    }

    // Stuck against a wall for half a second: try a random way round for a while.
    private void Unstick(Vector2 at)
    {
        if (Vector2.DistanceSquared(at, lastAt) < 0.01f) stuckFrames++;
        else stuckFrames = 0;
        lastAt = at;
        if (stuckFrames > 30 && wanderFrames == 0)
        {
            wander = random.Next(4);
            wanderFrames = random.Next(20, 60);
            stuckFrames = 0;
        }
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
        return $"runs {Runs}, clears {Clears}, failures {Failures}, purchases {Purchases}, money {NumberText.Truncated(MathF.Truncate(money))}, rank {rank} (gauge {Udemae.udemaeGauge})";
    }
}
