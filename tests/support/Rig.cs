using System.Numerics;
using Catchfire.Input;
using Catchfire.Platform;
using Catchfire.Platform.Ads;
using Catchfire.Platform.Content;
using Catchfire.Platform.Input;
using Catchfire.Platform.Prefs;
using Catchfire.Players;

namespace Catchfire.Tests.Support;

/// <summary>
/// A small world around the hero: the clock, a player with its gun and gauge, and whatever the
/// test adds to the scene. Frames run at 1/60 s; the controller is written directly.
/// </summary>
public sealed class Rig
{
    /// <summary>The templates the rig's hero and its enemies use: shots, bullets, an enemy and its effects.</summary>
    public const string Templates = """
        templates:
          bit: { components: [ SpriteRenderer ] }
          used_bit: { components: [ SpriteRenderer, { AutoDelete: { deleteTime: 0.1 } } ] }
          test_shot:
            components:
              - PlayerShot: { lineRenderer: "@Line", lineRenderer2: "@Line", tip: "@Tip", kuikomi: 8 }
              - AutoDelete: { deleteTime: 0.1 }
            children:
              - { name: Line, components: [ { LineRenderer: { useWorldSpace: false } } ] }
              - name: Tip
          test_bullet:
            layer: Bullet
            components:
              - Rigidbody2D: { bodyType: kinematic }
              - CircleCollider2D: { radius: 2, isTrigger: true }
              - Bullet: { rigidbody2D: "@test_bullet", moveSpeed: 32 }
          test_enemy:
            layer: Enemy
            components:
              - Rigidbody2D: { bodyType: kinematic }
              - CircleCollider2D: { radius: 6 }
              - Enemy: { hp: 3, money: 10, findDistance: 0, coinEffectPref: $coin, destroyEffectPref: $piece, destroySoundEffectPref: $sound }
          coin: { components: [ { AutoDelete: { deleteTime: 0.5 } } ] }
          piece:
            components:
              - Mover
              - DestroyedEnemyEffect: { visual: "@piece", mover: "@piece", flySpeed: [100, 100] }
              - AutoDelete: { deleteTime: 0.5 }
          sound:
            components:
              - AudioSource
              - DestroyEnemySound: { audioSource: "@sound" }
              - AutoDelete: { deleteTime: 0.5 }

        """;

    public const string Base = Templates + """
        scene:
          - name: Game
            components:
              - GameManager
              - TimeScaleController
              - HitStopper: { timeScaleController: "@Game" }
          - name: Slow
            active: false
            components: [ TimeScaleController ]
          - name: GameOver
            components:
              - TimeScaleController
              - GameOverSequence: { playerForGameOver: "@Figure", timeScaleController: "@GameOver", timeScale: 1 }
            children:
              - { name: Figure, components: [ BetweenPositioner ] }
          - name: Lobby
            components: [ { Lobby: { returnPosition: "@Lobby", nextStageMakePos: "@Lobby", inLobby: false } } ]
          - name: Camera
            components: [ FollowCamera ]
          - name: Purse
            components: [ Wallet ]
        """ + "\n" + Hero;

    /// <summary>The hero (scene items): the player with its gun and catch area, its target marker and its bullet gauge.</summary>
    public const string Hero = """
          - name: Player
            tag: Player
            layer: Player
            components:
              - Rigidbody2D: { gravityScale: 0 }
              - CircleCollider2D: { radius: 5 }
              - SmoothPhysics: { rigidbody2D: "@Player", collider: "@Player", collisionLayer: [Wall], addtiveRadius: 1 }
              - Controller
              - Player: { controller: "@Player", smoothPhysics: "@Player", rigidbody2D: "@Player", peaceMaker: "@Gun", bulletGauge: "@Gauge", touchCollider: "@Touch", moveSpeed: 250 }
            children:
              - name: Gun
                components: [ { PeaceMaker: { targetMarker: "@Marker", shotPref: $test_shot, wallLayerMask: [Wall], firePosition: "@Gun" } } ]
              - { name: Touch, layer: PlayerTouch, components: [ { CircleCollider2D: { radius: 10, isTrigger: true } } ] }
              - name: EatPosition
          - name: Marker
          - name: Gauge
            components:
              - BulletGauge: { peaceMaker: "@Gun", fillBitPrefab: $bit, usedFillBitPrefab: $used_bit, blankBitPrefab: $bit, bitIntervalX: 4, columnLength: 10, columnInterval: -4 }
        """;

    /// <summary>The rig's rewarded-ad unit: no log line may ever show it.</summary>
    public const string AdUnit = "rig-unit-5e1f";

    public const string Project = """
        adUnitId: rig-unit-5e1f
        layers: [Default, Player, PlayerTouch, Wall, Bullet, Enemy]
        ignoreCollisions: [[Bullet, Bullet], [Bullet, Enemy], [Enemy, Player], [PlayerTouch, Wall], [PlayerTouch, Player], [PlayerTouch, Enemy]]
        """;

    public readonly World World;
    public readonly Player Player;
    public readonly Controller Controller;
    public readonly PeaceMaker Gun;

    /// <param name="extraScene">More scene entities (YAML list items, indented as scene items).</param>
    /// <param name="beforeScene">YAML put before the scene: more templates (indented two spaces) or whole sections.</param>
    /// <param name="prefs">The world's preference store (a fresh in-memory one when null).</param>
    /// <param name="gameManager">The game manager's component entry, to give it fields.</param>
    /// <param name="ads">The world's ad service; a simulated one's clock runs with the frames.</param>
    /// <param name="more">More content files (sections of their own).</param>
    public Rig(string extraScene = "", string beforeScene = "", IPreferenceStore? prefs = null, int seed = 1,
        IReadOnlyDictionary<string, string>? options = null, string gameManager = "GameManager", IAdService? ads = null,
        params (string path, string yaml)[] more)
    {
        Ads = ads as SimulatedAdService;
        var text = Base.Replace("scene:\n", beforeScene + "scene:\n").Replace("      - GameManager\n", $"      - {gameManager}\n") + "\n" + extraScene;
        var lib = TestContent.Load(more.Prepend(("rig.yaml", text)).Prepend(("project.yaml", Project)).ToArray());
        World = new World(seed, lib, options, prefs, ads);
        World.LoadScene(lib.Scene("rig.yaml"));
        Player = World.FindByName("Player")!.GetComponent<Player>()!;
        Controller = Player.controller;
        Gun = Player.peaceMaker;
    }

    /// <summary>The simulated ad service given to the world, if any.</summary>
    public readonly SimulatedAdService? Ads;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Ads?.Advance(1 / 60f);
            World.Step(1 / 60f);
        }
    }

    public void Stick(float x, float y) => Controller.InputAxis(Controller.AxisName.lsAxis, new Vector2(x, y));

    /// <summary>One fresh press of space (down this frame, released the next).</summary>
    public void Press()
    {
        Controller.InputButton(Controller.ButtonName.space, true);
        Frame();
        Controller.InputButton(Controller.ButtonName.space, false);
    }

    public Vector3 PlayerPosition => Player.Entity.Position;
}
