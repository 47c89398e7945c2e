/*
 * Runs small animation controllers on worlds stepped by a fixed 0.1 s and compares the animated
 * values with hand-computed ones. All clips and controllers stand in one YAML text, Animations,
 * which Scene loads beside each test's own scene. A test sets parameters on an Animator, steps the
 * world and reads the driven fields, mostly on a SpriteRenderer or on the Holder test behaviour.
 * Parameters must be set before the step that should see them. The last tests load faulty
 * controllers or scenes instead and check the text and place of the error.
 */
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Rendering;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

/// <summary>Animation controllers: states, transitions, curves and events, advanced each frame on real time.</summary>
[Collection(WorldCollection.Name)]
public class AnimationTests
{
    // Frames of 0.1 s keep clip times readable: frame n ends at n × 0.1 s.
    private const float Frame = 0.1f;

    /// <summary>
    /// Expected values throughout the class follow from these clips, so a changed key, rate or
    /// length breaks the tests that use it. At 10 frames a second the walk changes its sprite frame
    /// with every step of the world and loops after 0.4 s; idle, at 2 a second, holds each frame
    /// for five steps. A clip without a length of its own lasts until its last key, as half does
    /// with 0.5 s.
    /// </summary>
    private const string Animations = """
        sprites:
          dots: { palette: { x: "#ffffff" }, frames: ["x", "x", "x", "x", "x", "x"] }
        animations:
          clips:
            idle:
              loop: true
              curves:
                - { path: Body, property: SpriteRenderer.frame, frames: [0, 1], fps: 2 }
            walk:
              loop: true
              curves:
                - { path: Body, property: SpriteRenderer.frame, frames: [2, 3, 4, 5], fps: 10 }
                - { path: Body, property: SpriteRenderer.color, keys: { 0: "#ff0000" } }
            shot:
              length: 0.3
              events: [ { time: 0, call: Holder.Poke } ]
            half:
              curves: [ { property: position.x, keys: { 0: 0, 0.5: 5 } } ]
            drive:
              loop: true
              curves:
                - { path: Visual, property: Holder.number, keys: { 0: 0, 1: 10 } }
                - { path: Visual, property: Holder.offset.y, keys: { 0: 2, 1: 4 } }
                - { path: Visual, property: Holder.flag, keys: { 0: false, 0.5: true } }
            tick:
              loop: true
              length: 1
              events:
                - { time: 0.25, call: Holder.Poke }
                - { time: 0.25, call: Holder.Add, arg: 10 }
            slide:
              loop: true
              curves: [ { property: position.x, keys: { 0: 0, 1: 10 } } ]
          controllers:
            walker:
              parameters: { moving: bool }
              states:
                idle: { clip: idle }
                walk: { clip: walk }
              transitions:
                - { from: idle, to: walk, when: moving }
                - { from: walk, to: idle, when: "!moving" }
            shooter:
              parameters: { Shot: trigger }
              states:
                idle:
                shot: { clip: shot }
              transitions:
                - { from: any, to: shot, when: Shot }
                - { from: shot, to: idle, exitTime: 1 }
            timed:
              states:
                first: { clip: half }
                second:
              transitions: [ { from: first, to: second, exitTime: 1 } ]
            driver:
              states: { run: { clip: drive } }
            ticker:
              states: { run: { clip: tick } }
            slider:
              parameters: { timeScale: { type: float, default: 1 } }
              states: { run: { clip: slide, speedParameter: timeScale } }
        """;

    /// <summary>
    /// The file name anim.yaml also appears in an expected error message further down.
    /// </summary>
    private static World Scene(string scene) => TestContent.World(scene, 1, ("anim.yaml", Animations));

    private static Animator AnimatorOf(World w, string name) => w.FindByName(name)!.GetComponent<Animator>()!;

    /// <summary>
    /// The child must be called Body and have a SpriteRenderer, because the curves of both walker
    /// clips look for them by that path.
    /// </summary>
    private const string WalkerScene = """
        scene:
          - name: Walker
            components: [ { Animator: { controller: walker } } ]
            children: [ { name: Body, components: [ { SpriteRenderer: { sprite: dots } } ] } ]
        """;

    [Fact]
    public void A_bool_switches_between_two_states_and_the_sprite_shows_each_clip()
    {
        var w = Scene(WalkerScene);
        var animator = AnimatorOf(w, "Walker");
        var body = w.FindByName("Body")!.GetComponent<SpriteRenderer>()!;

        w.Step(Frame);
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(0, body.frame);

        // The step that follows both takes the transition and plays the new clip for its 0.1 s, so
        // the walk is never seen at its first frame, 2.
        animator.SetBool("moving", true);
        w.Step(Frame);
        Assert.Equal("walk", animator.CurrentState);
        Assert.Equal(3, body.frame); // 0.1 s into the walk: its second frame
        Assert.Equal(Color.Red, body.color);
        w.Step(Frame);
        Assert.Equal(4, body.frame);

        animator.SetBool("moving", false);
        w.Step(Frame);
        Assert.Equal("idle", animator.CurrentState);
        // Idle starts over when it is entered again: 0.1 s at 2 frames a second is still its first
        // frame.
        Assert.Equal(0, body.frame);
        Assert.Equal(Color.White, body.color); // idle does not animate colour: it goes back to the loaded value
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var w = Scene("""
            scene:
              - { name: Gun, components: [ { Animator: { controller: shooter } }, Holder ] }
            """);
        var animator = AnimatorOf(w, "Gun");
        var holder = w.FindByName("Gun")!.GetComponent<Holder>()!;

        // The shot state is entered from any state, so a trigger left set would fire the
        // transition again and raise the Poke count.
        animator.SetTrigger("Shot");
        w.Step(Frame);
        Assert.Equal("shot", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Shot"));
        // The clip lasts 0.3 s, so ten more frames leave ample time to return to idle and to show
        // a second shot if there were one.
        for (var i = 0; i < 10; i++) w.Step(Frame);
        Assert.Equal("idle", animator.CurrentState); // back by exit time, and not shot again
        Assert.Equal(1, holder.count);

        animator.SetTrigger("Shot");
        w.Step(Frame);
        // The event at time 0 is called in the same frame that enters the state, so one step is
        // enough.
        Assert.Equal(2, holder.count);
    }

    [Fact]
    public void An_exit_time_transition_fires_once_the_clip_has_played_its_length()
    {
        var w = Scene("""
            scene:
              - { name: A, components: [ { Animator: { controller: timed } } ] }
            """);
        var animator = AnimatorOf(w, "A");
        // Five frames bring the clip exactly to its end at 0.5 s, where x has reached its last
        // key, 5. The state still holds there, and the transition is taken in the frame after.
        for (var i = 0; i < 5; i++) w.Step(Frame);
        Assert.Equal("first", animator.CurrentState);
        Assert.Equal(5f, w.FindByName("A")!.LocalPosition.X, 4);
        w.Step(Frame);
        Assert.Equal("second", animator.CurrentState);
    }

    [Fact]
    public void Events_call_their_operation_in_the_frame_that_passes_their_time_on_every_loop()
    {
        var w = Scene("""
            scene:
              - { name: T, components: [ { Animator: { controller: ticker } }, Holder ] }
            """);
        var holder = w.FindByName("T")!.GetComponent<Holder>()!;
        w.Step(Frame);
        w.Step(Frame);
        Assert.Equal(0, holder.count); // 0.2 s
        // This frame runs from 0.2 to 0.3 s and passes both events at 0.25; Poke adds 1 and Add
        // adds its argument, 10.
        w.Step(Frame);
        Assert.Equal(11, holder.count); // 0.3 s: Poke, then Add(10)
        // Twelve frames make 1.2 s. The loop has started again after 1 s, but its events are not
        // due until 1.25 s.
        for (var i = 0; i < 9; i++) w.Step(Frame);
        Assert.Equal(11, holder.count); // 1.2 s
        w.Step(Frame);
        Assert.Equal(22, holder.count); // 1.3 s: the second pass
    }

    [Fact]
    public void Curves_write_a_behaviours_float_bool_and_vector_component_on_a_child()
    {
        var w = Scene("""
            scene:
              - name: Root
                components: [ { Animator: { controller: driver } } ]
                children: [ { name: Visual, components: [ { Holder: { offset: [7, 0, 9] } } ] } ]
            """);
        var holder = w.FindByName("Visual")!.GetComponent<Holder>()!;
        // At 0.4 s number is 0.4 of the way from 0 to 10, and offset.y is 2 + 0.4 × 2 = 2.8. The
        // curve names only y, so x and z keep the 7 and 9 from the scene.
        for (var i = 0; i < 4; i++) w.Step(Frame);
        Assert.Equal(4f, holder.number, 4);
        Assert.Equal(new System.Numerics.Vector3(7, 2.8f, 9), holder.offset);
        // A bool is not blended between its keys: it keeps the false of key 0 until the key at 0.5
        // s is reached.
        Assert.False(holder.flag);
        // Two frames carry the clip to 0.6 s, clearly past the key, so rounding at 0.5 s cannot
        // decide the result.
        w.Step(Frame);
        w.Step(Frame);
        Assert.True(holder.flag);
    }

    [Fact]
    public void Controllers_run_on_real_time_while_game_time_stands_still_and_a_speed_parameter_follows_the_game()
    {
        var w = Scene("""
            scene:
              - { name: Game, components: [ GameManager ] }
              - { name: Stop, components: [ { TimeScaleController: { timeScale: 0 } } ] }
              - { name: Free, components: [ { Animator: { controller: slider } } ] }
              - { name: Bound, components: [ { Animator: { controller: slider } } ] }
            """);
        var bound = AnimatorOf(w, "Bound");
        for (var i = 0; i < 3; i++)
        {
            // The game's time scale reaches the animator only through this call, made before each
            // step. The first one still passes 1, because the scene sets 0 during the step that
            // follows.
            bound.SetFloat("timeScale", GameManager.timeScale);
            w.Step(Frame);
        }
        Assert.Equal(0f, GameManager.timeScale);
        // Free never has its parameter set and keeps the default speed of 1. The slide moves 10
        // units a second, so three frames give 3 even though game time stands still.
        Assert.Equal(3f, w.FindByName("Free")!.LocalPosition.X, 4);
        Assert.Equal(1f, w.FindByName("Bound")!.LocalPosition.X, 4); // the first frame ran before the game set 0

        bound.SetFloat("timeScale", -1); // a negative speed plays a looping clip backwards, wrapping at its start
        w.Step(Frame);
        w.Step(Frame);
        // From 0.1 s into the clip, the first backward frame arrives at 0 and the second wraps to
        // 0.9 s, where x is 9.
        Assert.Equal(9f, w.FindByName("Bound")!.LocalPosition.X, 4);
    }

    [Fact]
    public void Rebind_makes_the_animation_drive_a_child_copied_in_later()
    {
        // The walker's curves need a child called Body that this scene lacks; listing the path in
        // optionalPaths is what lets it load without an error.
        var w = Scene("""
            templates:
              sprite_piece:
                name: Sprite
                components: [ { SpriteRenderer: { sprite: dots } } ]
            scene:
              - name: Effect
                components: [ { Animator: { controller: walker, optionalPaths: [Body] } } ]
            """);
        var animator = AnimatorOf(w, "Effect");
        animator.SetBool("moving", true);
        w.Step(Frame); // nothing to drive yet, and no complaint

        var piece = w.Copy(w.Content!.Template("sprite_piece"), w.FindByName("Effect")!);
        // The template calls the piece Sprite, while the curves look for Body, so the name has to
        // be set before Rebind searches the children.
        piece.Name = "Body";
        animator.Rebind();
        w.Step(Frame);
        // Rebind keeps the state and its time: this is the walk's second frame, 0.2 s in, so the
        // sprite shows 4. A restart would show 3.
        Assert.Equal(4, piece.GetComponent<SpriteRenderer>()!.frame);
        Assert.Equal(Color.Red, piece.GetComponent<SpriteRenderer>()!.color);

        // Replaced within a frame: the old child is still there until the frame ends, and is passed over.
        w.Destroy(piece);
        var replacement = w.Copy(w.Content!.Template("sprite_piece"), w.FindByName("Effect")!);
        replacement.Name = "Body";
        // Without this second call the animator would still be bound to the piece being destroyed.
        animator.Rebind();
        w.Step(Frame);
        // The walk has run on to 0.3 s across the replacement, which gives its fourth frame, 5.
        Assert.Equal(5, replacement.GetComponent<SpriteRenderer>()!.frame);
    }

    [Fact]
    public void A_parameter_the_controller_lacks_is_ignored_with_one_warning()
    {
        var w = Scene(WalkerScene);
        var animator = AnimatorOf(w, "Walker");
        for (var i = 0; i < 3; i++)
        {
            animator.SetBool("movin", true);
            animator.SetFloat("moving", 1); // the right name with the wrong type
            w.Step(Frame);
        }
        // The float must not have been turned into a bool, or the walker would have left idle.
        Assert.Equal("idle", animator.CurrentState);
        var warnings = w.Log.Recent.Where(l => l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        // Six faulty calls leave two warnings, one for the unknown name and one for the wrong
        // type, each given only the first time.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("no parameter 'movin'", warnings[0]);
        Assert.Contains("'moving' as a bool, not a float", warnings[1]);
    }

    [Fact]
    public void Copies_of_an_animated_template_start_from_the_default_state_with_their_own_parameters()
    {
        var lib = TestContent.Load(("anim.yaml", Animations), ("t.yaml", """
            templates:
              walker:
                components: [ { Animator: { controller: walker } } ]
                children: [ { name: Body, components: [ { SpriteRenderer: { sprite: dots } } ] } ]
            """));
        // The world is built without a scene, so the two copies hold its only animators.
        var w = new World(1, lib);
        var a = w.Copy(w.Content!.Template("walker")).GetComponent<Animator>()!;
        a.SetBool("moving", true);
        w.Step(Frame);
        // The copy is made from the walking entity, not from the template, so it shows that
        // neither the current state nor the value of moving is carried over.
        var b = w.Copy(a.Entity).GetComponent<Animator>()!;
        w.Step(Frame);
        Assert.Equal("walk", a.CurrentState);
        Assert.Equal("idle", b.CurrentState);
        Assert.Equal(2, w.Animation.Count);
    }

    /// <summary>
    /// Each row is one entry of the animations section and the start of its expected error. The
    /// test puts the entry on the second line behind two spaces, and the columns count those: in
    /// the last row the clip name k is the tenth character of the text, hence 2:12.
    /// </summary>
    public static TheoryData<string, string> BadControllers => new()
    {
        {
            "controllers: { c: { states: { a: { clip: nothing } } } }",
            "a.yaml:2:44: controller 'c': state 'a' plays no clip named 'nothing'"
        },
        {
            "controllers: { c: { states: { a: }, transitions: [ { from: a, to: b, exitTime: 1 } ] } }",
            "a.yaml:2:69: controller 'c' has no state 'b' (states: a)"
        },
        {
            "controllers: { c: { parameters: { go: bool }, states: { a: }, transitions: [ { from: a, to: a, when: og } ] } }",
            "a.yaml:2:104: controller 'c' has no parameter 'og' (parameters: go)"
        },
        {
            "controllers: { c: { parameters: { n: float }, states: { a: }, transitions: [ { from: a, to: a, when: \"n == 1\" } ] } }",
            "a.yaml:2:104: controller 'c': float 'n' is compared with >, <, >= or <="
        },
        {
            "clips: { k: { curves: [ { property: Holder.numbr, keys: { 0: 1 } } ] } }",
            "a.yaml:2:39: unknown field 'numbr' on Holder (did you mean number?)"
        },
        {
            "clips: { k: { curves: [ { property: Holder.offset, keys: { 0: 1 } } ] } }",
            "a.yaml:2:39: Holder.offset is a vector; animate one component"
        },
        {
            "clips: { k: { curves: [ { property: position.w, keys: { 0: 1 } } ] } }",
            "a.yaml:2:39: 'position.w' is not a property of an entity"
        },
        {
            "clips: { k: { curves: [ { property: position.x, keys: { 0.5: 1, 0.2: 2 } } ] } }",
            "a.yaml:2:67: position.x of clip 'k': key times must rise; 0.2 follows 0.5"
        },
        {
            "clips: { k: { events: [ { time: 0, call: Holder.Pokee } ] } }",
            "a.yaml:2:44: an event of clip 'k': Holder has no public operation Pokee"
        },
        {
            "clips: { k: { events: [ { time: 0, call: Holder.Add, arg: many } ] } }",
            "a.yaml:2:61: an event of clip 'k': the argument does not fit Holder.Add(Int32)"
        },
        {
            "clips: { k: { loop: true } }",
            "a.yaml:2:12: clip 'k' loops but lasts 0 seconds"
        },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_controller_that_names_something_missing_is_a_content_error_at_load(string yaml, string expected)
    {
        var errors = TestContent.Errors(("a.yaml", "animations:\n  " + yaml + "\n"));
        // Further errors are tolerated beside the expected one, and all of them are printed when
        // it is missing.
        Assert.True(errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)), string.Join("\n", errors));
    }

    /// <summary>
    /// These controllers are sound by themselves and fail only against the entity that uses them,
    /// so the error points into the scene file. The third row also names the event in anim.yaml
    /// that needs the missing behaviour.
    /// </summary>
    [Theory]
    [InlineData("{ name: A, components: [ { Animator: { controller: walker } } ] }", "'A' has no child 'Body'")]
    [InlineData("{ name: A, components: [ { Animator: { controller: walker } } ], children: [ { name: Body } ] }", "'Body' has no SpriteRenderer")]
    [InlineData("{ name: A, components: [ { Animator: { controller: ticker } } ] }", "'A' has no Holder; needed by event Holder.Poke (anim.yaml:")]
    [InlineData("{ name: A, components: [ { Animator: { controller: ticker, optionalPaths: [Gone] } }, Holder ] }", "optional path 'Gone' is not animated")]
    public void An_animator_whose_entity_lacks_what_its_controller_animates_is_a_content_error_at_its_controller(string entity, string expected)
    {
        var errors = TestContent.Errors(("anim.yaml", Animations), ("scene.yaml", $"scene:\n  - {entity}\n"));
        // One error is expected even where several curves or events lack the same thing: ticker
        // has two events that call Holder, and the walker's clips have three curves on Body.
        Assert.True(errors.Count == 1, string.Join("\n", errors));
        var error = errors[0];
        Assert.StartsWith("scene.yaml:2:", error.ToString());
        Assert.Contains(expected, error.Message);
    }
}
