using System.Numerics;
using Catchfire.Enemies;
using Catchfire.Platform;
using Catchfire.Platform.Headless;
using Catchfire.Players;

namespace Catchfire.Bench;

/// <summary>
/// Whole frames of the practice room (behaviours, physics, animation) with 2,000 live bullets,
/// beside Aether's step over the arena with the same number of bullets, timed in turns with it.
/// Two scenes: bullets streaming into the idle player with a full gun, topped up to 2,000 every
/// frame (so the frame copies new bullets and catch effects, as a fight does), and the same
/// bullets drifting slowly through open floor, where nothing is born or dies (steady state: no
/// bytes at all).
/// </summary>
public static class GameFrameBench
{
    private const int Live = 2000;
    private const float FrameTime = 1f / 60;

    // Frames the room runs before it is timed, so its crowd, pools and lists have settled.
    private const int Settle = 300;

    public static int Run()
    {
        Console.WriteLine($"{"practice room, 2,000 live bullets",-52} {"µs/frame",9} {"B/frame",9} {"copies/frame",13} {"Aether µs",10} {"÷ Aether",9}");
        Print("  bullets streaming into a full gun, topped up", streaming: true);
        Print("  bullets drifting, nothing born or dying", streaming: false);
        Console.WriteLine("  ÷ Aether: the median over the rounds of the frame's time over Aether's step in the same round");
        Console.WriteLine("  target: a streaming frame within 0.2× the Aether step; no bytes in steady state");
        return 0;
    }

    // The room and Aether's arena are timed in turns, each warmed up the same way; only one room
    // lives at a time, as worlds share the game's class-wide state.
    private static void Print(string what, bool streaming)
    {
        var arena = new PhysicsArena(Live);
        Room? room = null;
        (string, Action, int)[] contenders = [
            Measure.Prepare("Aether step", () => new AetherArena(arena).Step, Settle),
            Measure.Prepare(what, () => (room = new Room(streaming)).Frame, Settle),
        ];
        var (copiesBefore, framesBefore) = (room!.copies, room.frames);
        var timed = Measure.Interleaved(contenders);
        var (a, frame) = (timed[0], timed[1]);
        var copies = (room.copies - copiesBefore) / (double)(room.frames - framesBefore);
        Console.WriteLine($"{what,-52} {frame.medianMicros,9:F1} {frame.bytesPerOp,9:F0} {copies,13:F1} {a.medianMicros,10:F1} {Measure.MedianRatio(frame, a),9:F3}");
    }

    /// <summary>The practice room from content with a controllable stream of bullets.</summary>
    private sealed class Room
    {
        private readonly GameSession session;
        private readonly Entity bullet;
        private readonly Entity player;
        private readonly bool streaming;
        private readonly Random random = new(7);
        public long copies;
        public long frames;

        public Room(bool streaming)
        {
            this.streaming = streaming;
            session = HeadlessRunner.CreateSession(new RunOptions { Scene = "scenes/test_room.yaml", Seed = 1 });
            var world = session.World;
            bullet = session.Content.Template("bullet");
            player = world.FindWithTag("Player")!;
            // The room is built in the first frame; its turrets would add bullets of their own,
            // so they are switched off and the stream here is the only source.
            session.RunFrame(FrameTime);
            foreach (var e in Enemy.enemies.ToArray()) e.Entity.SetActive(false);
            // A gun that is already full: every touching bullet is still caught (effect, sound,
            // hand animation) but the gauge stops growing, so each frame does the same work.
            var gun = PeaceMaker.instance!;
            gun.maxBullets = 40;
            gun.SetBulletDirect(40);
            if (!streaming)
            {
                // Slow bullets in open floor: over the measured frames none reaches a wall or the player.
                for (var i = 0; i < Live; i++)
                {
                    var at = new Vector2(-140 + (i % 50) * 3.8f, -150 + (i / 50) * 5f);
                    var b = Spawn(at, (float)random.NextDouble() * 360);
                    b.moveSpeed = 0.5f;
                    b.deleteTime = 0;
                }
            }
        }

        public void Frame()
        {
            if (streaming)
            {
                // Top up from a ring around the player, aimed near it: many are caught, the rest fly on to the walls.
                var centre = new Vector2(player.Position.X, player.Position.Y);
                while (Bullet.bullets.Count < Live)
                {
                    var angle = (float)random.NextDouble() * MathF.Tau;
                    var distance = 40 + (float)random.NextDouble() * 140;
                    var at = centre + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    var aim = angle * 180 / MathF.PI + 180 + ((float)random.NextDouble() - 0.5f) * 30;
                    Spawn(at, aim);
                }
            }
            session.RunFrame(FrameTime);
            frames++;
        }

        private Bullet Spawn(Vector2 at, float degrees)
        {
            copies++;
            var b = session.World.Copy(bullet, new Vector3(at, 0), Quaternion.Identity).GetComponent<Bullet>()!;
            b.Shot(degrees);
            return b;
        }
    }
}
