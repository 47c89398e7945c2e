/*
 * Builds a small world from YAML text and plays it frame by frame with keyboard events, so that a
 * test can go from the lobby through a run. The constructor loads the scene without stepping it;
 * time moves only through Frame, which Until and StartRun also use. Input is kept between calls,
 * so a key pressed in one call stays down until a later event releases it. The hero, lobby and
 * wallet are read from static instances and the phase from a static on the game manager, so those
 * belong to the process and not to one rig.
 */
using System.Numerics;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;

namespace Catchfire.Tests.Support;

/// <summary>
/// A whole run in miniature around the rig's hero: a lobby template (return point at the origin,
/// start trigger at x 100, stage point at x 200, its furniture), three tutorial stages and one
/// normal stage (start marker 40 and clear flag 600 units into the stage, one enemy), the
/// sequences, the deadline and the keyboard route (platform pc). Frames run at 1/60 s with the
/// keyboard input given.
/// </summary>
public sealed class RunRig
{
    /// <summary>
    /// Builds one stage template as text. Its lines already carry the two spaces that an entry
    /// under "templates:" needs, because interpolation into Yaml adds no indentation to them.
    /// Positions are relative to the stage's own root.
    /// </summary>
    private static string Stage(string name) => $$"""
          {{name}}:
            children:
              - { name: StageStart, position: [40, 0] }
              - { name: Foe, template: $test_enemy, position: [300, 60] }
              - { name: Flag, position: [600, 0], components: [ { ClearFlag: { animator: "@Flag" } }, { Animator: { controller: flag } } ] }
              - { name: StageEnd, position: [700, 0] }
        """;

    /// <summary>
    /// The pieces are joined as plain text, so order and indentation matter. Rig.Templates opens
    /// the "templates:" section and ends in a line break, which lets the lobby, the stages and
    /// muteki follow as further entries of it. The scene comes last because Rig.Hero is a run of
    /// scene list items with no heading of its own; the added line break keeps its first item off
    /// the line before. The animators for the rank, the languages, the air and the sequences share
    /// the controller "shows", so a parameter needed by one of them is declared there.
    /// </summary>
    public static readonly string Yaml = Rig.Templates + $$"""
          lobby:
            components:
              - Lobby:
                  returnPosition: "@Return"
                  nextStageMakePos: "@StagePoint"
                  backCameraWall: "@BackWall"
                  keys: "@Keys"
                  monitor: "@Monitor"
                  rewordAdSenseCaller: "@AdOffer"
                  stageReroller: "@Terminal"
                  shopGate: "@ShopGate"
                  practiceGate: "@PracticeGate"
            children:
              - name: Return
              - { name: StagePoint, position: [200, 0] }
              - { name: StageEnd, position: [200, 0] }
              - { name: BackWall, active: false }
              - name: Keys
              - name: Monitor
              - name: AdOffer
              - name: Terminal
              - { name: ShopGate, components: [ { Animator: { controller: gate } }, { Gate: { animator: "@ShopGate" } } ] }
              - { name: PracticeGate, components: [ { Animator: { controller: gate } }, { Gate: { animator: "@PracticeGate" } } ] }
              - { name: StartTrigger, position: [100, 0], components: [ { BoxCollider2D: { size: [4, 100], isTrigger: true } }, GameStartObject ] }
        {{Stage("tutorial0")}}
        {{Stage("tutorial1")}}
        {{Stage("tutorial2")}}
        {{Stage("normal")}}
          muteki:
            layer: Enemy
            components:
              - Rigidbody2D: { bodyType: kinematic }
              - CircleCollider2D: { radius: 6 }
              - Enemy: { hp: 1000000, money: 0, findDistance: 0 }
        animations:
          controllers:
            flag: { parameters: { clear: bool }, states: { stand: {} } }
            gate: { parameters: { open: bool }, states: { stand: {} } }
            shows: { parameters: { playing: bool, lobbyCreated: bool, Play: trigger, display: bool, visibility: int, Playing: trigger, Lobby: trigger }, states: { stand: {} } }
        scene:
          - name: Game
            components:
              - GameManager
              - TimeScaleController
              - HitStopper: { timeScaleController: "@Game" }
          - name: Camera
            tag: MainCamera
            components: [ Camera, { FollowCamera: { followObject: "@Player", followSpeed: 60 } } ]
          - name: Purse
            components: [ Wallet ]
          - name: Rank
            components: [ { Animator: { controller: shows } }, { Udemae: { animator: "@Rank", ranks: [ { name: C, difficulty: 1, udemaeGaugeMax: 100 }, { name: B, difficulty: 1.25, udemaeGaugeMax: 100 } ] } } ]
          - name: Languages
            components: [ { Animator: { controller: shows } }, { Language: { animator: "@Languages" } } ]
          - name: Air
            components: [ { Animator: { controller: shows } }, { AmbienceController: { animator: "@Air" } } ]
          - name: Ads
            components: [ RewordAdSense ]
          - name: Stages
            components:
              - StageMaker: { lobbyStagePref: $lobby, tutorialStagePrefabs: [$tutorial0, $tutorial1, $tutorial2], stageObjectPrefabs: [$normal] }
          - name: Line
            active: false
            components:
              - BoxCollider2D: { size: [8, 400], isTrigger: true }
              - Deadline
          - name: Input
            components:
              - ControllerUser: { controllerUserKeyBoard: "@Input", controllerUserVirtualPad: "@Input" }
              - ControllerUserKeyBoard: { controller: "@Player" }
              - ControllerUserVirtualPad: { controller: "@Player", movePad: "@MovePad", shotPad: "@ShotPad" }
          - name: Pads
            components: [ ScreenSpace ]
            children:
              - name: MovePad
                components: [ { MovePad: { stick: "@Stick", visual: "@Visual", radius: 30 } } ]
                children: [ { name: Stick }, { name: Visual } ]
              - name: ShotPad
                components: [ Animator, { ShotPad: { animator: "@ShotPad" } } ]
          - name: StartSequence
            components:
              - Animator: { controller: shows }
              - GameStartSequence: { animator: "@StartSequence", inputAxis: [1, 0], controllerUser: "@Input", playerController: "@Player" }
          - name: ClearSequence
            components:
              - Animator: { controller: shows }
              - GameClearSequence: { animator: "@ClearSequence", gameClearTextAnimator: "@ClearSequence", playerController: "@Player", loopDistX: 300, mutekiEnemyPref: $muteki, bonusEnemySpawner: "@Bonus", loopFollowers: ["@Follower"] }
          - name: Follower
          - name: Bonus
            components: [ { BonusEnemySpawner: { enemyPref: $test_enemy, radius: 40 } } ]
          - name: GameOver
            components:
              - TimeScaleController
              - Animator: { controller: shows }
              - GameOverSequence: { animator: "@GameOver", gameOverTextAnimator: "@GameOver", playerForGameOver: "@Figure", timeScaleController: "@GameOver" }
            children:
              - { name: Figure, components: [ BetweenPositioner ] }
        """ + "\n" + Rig.Hero;

    public readonly World World;
    public readonly IPreferenceStore Prefs;
    /// <summary>
    /// Lives as long as the rig, which is how held keys carry over from one Frame call to the next.
    /// </summary>
    public readonly InputState Input = new(1280, 720);

    /// <param name="ads">The world's ad service (one without ads when null).</param>
    public RunRig(IPreferenceStore? prefs = null, IAdService? ads = null)
    {
        // The project text declares the layers, such as Enemy and Wall, that the scene names, and
        // the pairs that don't collide.
        var lib = TestContent.Load(("project.yaml", Rig.Project), ("run.yaml", Yaml));
        // Kept in a field so that a test can read what the game stored, or hand the same store to
        // a second rig.
        Prefs = prefs ?? new MemoryPreferenceStore();
        // The seed is fixed at 1, unlike in Rig, where the test may choose it.
        World = new World(1, lib, new Dictionary<string, string> { ["platform"] = "pc" }, Prefs, ads);
        World.LoadScene(lib.Scene("run.yaml"));
    }

    /// <summary>
    /// Read afresh on each use, never cached. The "!" only quiets the compiler: with no instance
    /// set, this gives null.
    /// </summary>
    public Player Player => Player.instance!;

    public Lobby Lobby => Lobby.instance!;

    public Catchfire.Progress.Wallet Wallet() => Catchfire.Progress.Wallet.instance!;

    /// <summary>
    /// The events go in before the first of the frames only. With a count of 0 no frame runs and
    /// the events are dropped.
    /// </summary>
    public void Frame(int count = 1, params InputEvent[] events)
    {
        for (var i = 0; i < count; i++)
        {
            if (i == 0) foreach (var e in events) Input.Apply(e);
            // The order matters: events are applied first, NextFrame hands the input to the step,
            // and EndFrame closes that frame's input before the next pass begins.
            World.Step(1 / 60f, Input.NextFrame());
            Input.EndFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails after the given number.</summary>
    public void Until(Func<bool> condition, int maxFrames, string what)
    {
        // The condition is tested before each frame, so one that already holds costs no frame.
        // With maxFrames 240 at most 240 frames run, which is 4 seconds of game time.
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        // Tests once more, since the last frame of the loop may have been the one that met the
        // condition.
        Assert.True(condition(), $"{what}: not after {maxFrames} frames");
    }

    /// <summary>From the lobby: walks right into the start trigger and on until the run has begun.</summary>
    public void StartRun()
    {
        Frame(1, InputEvent.KeyDown(Key.Right));
        Until(() => GameManager.phase == GameManager.Phase.playing, 240, "the run starts");
        // The key is held until the phase is playing, then let go so that the hero doesn't walk on
        // into the stage. The release takes a frame of its own, so the caller gets the world one
        // frame after the phase was seen.
        Frame(1, InputEvent.KeyUp(Key.Right));
    }

    public Vector3 PlayerPosition => Player.Position;
}
