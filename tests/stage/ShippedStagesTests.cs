/*
 * Loads the game's real content once, finds the StageMaker in the game scene and checks the stages
 * it lists, straight from their templates, without stepping a world. For the walk check, Walls
 * turns a template's solid wall boxes into a grid, Flood marks what can be reached from the open
 * rows of the first column, and CellOf maps the flag, enemies and devices onto that grid. These
 * three must agree on one convention: [row, column], with row 0 at the top. The other two tests
 * count components, entity names and texts in the same templates.
 */
using Catchfire.Enemies;
using Catchfire.Flow;
using Catchfire.Platform;
using Catchfire.Platform.Content;
using Catchfire.Platform.Headless;
using Catchfire.Platform.Physics;
using Catchfire.Platform.Rendering;
using Catchfire.Presentation;
using Catchfire.Stage;

namespace Catchfire.Tests.Stage;

/// <summary>
/// The shipped stages can be played: the way in meets the lobby's way out, the flag can be walked
/// to, no enemy or device stands in a wall, the normal stages hold every enemy kind and the devices
/// (cannon, dispenser, dripper), and every tutorial stage
/// says what it teaches in both languages. Read from the templates, on 16-unit cells.
/// </summary>
public class ShippedStagesTests
{
    private const int Cell = 16;
    private const int Rows = 22; // y from +176 down to -176

    /// <summary>
    /// Must stay above Maker: static initializers run in textual order, and Maker reads Content.
    /// </summary>
    private static readonly ContentLibrary Content = ContentLoader.Load(ContentPaths.Find());
    private static readonly StageMaker Maker = Content.Scene("scenes/game.yaml").Roots
        .SelectMany(r => r.SelfAndDescendants()).Select(e => e.GetComponent<StageMaker>()).First(m => m is not null)!;

    /// <summary>
    /// Cases carry template names instead of entities, so the test looks its stage up again through
    /// Content.Template.
    /// </summary>
    public static TheoryData<string> Stages()
    {
        var data = new TheoryData<string>();
        foreach (var s in Maker.tutorialStagePrefabs.Concat(Maker.stageObjectPrefabs)) data.Add(Name(s));
        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void The_way_in_meets_the_lobbys_way_out_and_leads_to_the_flag_past_enemies_on_open_floor(string name)
    {
        var stage = Content.Template(name);
        // The x of StageEnd is the stage's width: 400 gives 25 columns, 0 to 24. The cast drops a
        // part cell, so 408 gives 25 as well.
        var width = (int)(stage.FindChild("StageEnd")!.LocalPosition.X / Cell);
        var walls = Walls(stage, 0, width);
        var lobby = Maker.lobbyStagePref;
        var lobbyEnd = (int)lobby.FindChild("StageEnd")!.LocalPosition.X;
        // One column, the lobby's last: with StageEnd at 200 it spans 184 to 200 and is probed at
        // x 192.
        var lobbyWalls = Walls(lobby, lobbyEnd - Cell, 1);

        var wayIn = Enumerable.Range(0, Rows).Where(r => !walls[r, 0]).ToList();
        var wayOut = Enumerable.Range(0, Rows).Where(r => !lobbyWalls[r, 0]).ToList();
        // Without this, two fully walled columns would pass the comparison below as equal.
        Assert.NotEmpty(wayIn);
        Assert.Equal(wayOut, wayIn);

        var reached = Flood(walls, wayIn);
        // Single also fails the test when a stage has no flag or more than one.
        var flag = stage.SelfAndDescendants().Single(e => e.GetComponent<ClearFlag>() is not null);
        var (fr, fc) = CellOf(flag.Position.X, flag.Position.Y);
        Assert.True(reached[fr, fc], $"{name}: the flag at {flag.Position} cannot be walked to from the way in");
        // A reached cell is both free of wall and connected to the way in, so one lookup covers
        // both conditions.
        foreach (var placed in stage.SelfAndDescendants().Where(e => e.GetComponent<Enemy>() is not null || e.GetComponent<BulletSpawnGimmick>() is not null || e.GetComponent<Cannon>() is not null))
        {
            var (r, c) = CellOf(placed.Position.X, placed.Position.Y);
            Assert.True(reached[r, c], $"{name}: '{placed.Name}' at {placed.Position} stands in a wall or out of reach");
        }
    }

    [Fact]
    public void The_normal_stages_together_hold_every_enemy_kind_and_each_device_in_several()
    {
        Type[] kinds = [typeof(NormalEnemy), typeof(RapidShotEnemy), typeof(SpreadBulletEnemy), typeof(TrueRapidEnemy), typeof(NearMoveEnemy)];
        foreach (var stage in Maker.stageObjectPrefabs)
            Assert.True(stage.SelfAndDescendants().Count(e => e.GetComponent<Enemy>() is not null) >= 8, $"{Name(stage)} holds fewer than 8 enemies");
        // GetType gives the exact runtime type, so a subclass does not count as its base kind.
        var used = Maker.stageObjectPrefabs.SelectMany(s => s.SelfAndDescendants()).SelectMany(e => e.Components).Select(c => c.GetType()).ToHashSet();
        foreach (var kind in kinds) Assert.Contains(kind, used);
        // Devices are matched by entity name, and a stage counts once however many it holds.
        foreach (var device in new[] { "cannon", "bullet_dispenser", "bullet_dripper" })
            Assert.True(Maker.stageObjectPrefabs.Count(s => s.SelfAndDescendants().Any(e => e.Name == device)) >= 3, $"{device} stands in fewer than three normal stages");
        Assert.True(Maker.stageObjectPrefabs.Count >= 12, $"only {Maker.stageObjectPrefabs.Count} normal stages");
    }

    [Fact]
    public void Every_tutorial_stage_says_what_it_teaches_in_both_languages()
    {
        foreach (var stage in Maker.tutorialStagePrefabs)
        {
            var switches = stage.SelfAndDescendants().Select(e => e.GetComponent<SwitchActiveByLanguage>()).OfType<SwitchActiveByLanguage>().ToList();
            // With no switches the loop below would pass without checking anything.
            Assert.True(switches.Count > 0, $"{Name(stage)} has no text");
            // A missing piece, a piece without a TextLabel and a blank text fail alike, because
            // the null-conditional chain turns the first two into null.
            foreach (var s in switches)
                foreach (var piece in new[] { s.japanese, s.english })
                    Assert.False(string.IsNullOrWhiteSpace(piece?.GetComponent<TextLabel>()?.text), $"{Name(stage)}: '{s.Entity.Name}' lacks a text in one language");
        }
    }

    /// <summary>
    /// Reverse lookup from template to key; First throws if the entity is not among the templates.
    /// </summary>
    private static string Name(Entity template) => Content.Templates.First(t => t.Value == template).Key;

    /// <summary>
    /// Rows count down from y 176, so (40, 0) is row 11, column 2. Floor puts x -1 in column -1,
    /// where a plain cast would give column 0.
    /// </summary>
    private static (int row, int column) CellOf(float x, float y) => ((int)MathF.Floor((176 - y) / Cell), (int)MathF.Floor(x / Cell));

    // The cells whose centres lie inside a box tagged Wall, for the columns from x0 on.
    private static bool[,] Walls(Entity root, float x0, int columns)
    {
        var walls = new bool[Rows, columns];
        foreach (var e in root.SelfAndDescendants())
        {
            if (!e.CompareTag("Wall") || e.GetComponent<BoxCollider2D>() is not { isTrigger: false } box) continue;
            var centre = new System.Numerics.Vector2(e.Position.X, e.Position.Y) + box.offset;
            for (var r = 0; r < Rows; r++)
                for (var c = 0; c < columns; c++)
                {
                    var x = x0 + c * Cell + Cell / 2f;
                    var y = 176 - r * Cell - Cell / 2f;
                    // The comparison is strict, so a cell whose centre lies on a box's edge stays
                    // open. With x0 at 0, a box 16 wide centred at x 8 fills column 0; centred at
                    // 16 it fills neither column 0 nor 1, both centres being 8 away.
                    if (MathF.Abs(x - centre.X) < box.size.X / 2 && MathF.Abs(y - centre.Y) < box.size.Y / 2) walls[r, c] = true;
                }
        }
        return walls;
    }

    /// <summary>
    /// Spreads in four directions from column 0 of the given rows, so two open cells that touch at
    /// a corner are not connected by that.
    /// </summary>
    private static bool[,] Flood(bool[,] walls, List<int> startRows)
    {
        var (rows, columns) = (walls.GetLength(0), walls.GetLength(1));
        var reached = new bool[rows, columns];
        var queue = new Queue<(int r, int c)>(startRows.Select(r => (r, 0)));
        while (queue.TryDequeue(out var p))
        {
            // Neighbours are queued unchecked and sorted out here; skipping reached cells is what
            // lets the loop end.
            if (p.r < 0 || p.r >= rows || p.c < 0 || p.c >= columns || walls[p.r, p.c] || reached[p.r, p.c]) continue;
            reached[p.r, p.c] = true;
            queue.Enqueue((p.r + 1, p.c));
            queue.Enqueue((p.r - 1, p.c));
            queue.Enqueue((p.r, p.c + 1));
            queue.Enqueue((p.r, p.c - 1));
        }
        return reached;
    }
}
