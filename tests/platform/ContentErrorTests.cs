using Catchfire.Platform.Content;
using Catchfire.Tests.Support;

namespace Catchfire.Tests.Platform;

public class ContentErrorTests
{
    private const string Layers = "layers: [Default, Wall]";

    public static TheoryData<string, string, string> Mistakes => new()
    {
        {
            "unknown component type",
            "scene:\n  - name: A\n    components:\n      - Enemyy\n",
            "f.yaml:4:9: unknown component type 'Enemyy'"
        },
        {
            "unknown field",
            "scene:\n  - name: A\n    components:\n      - Holder: { numbr: 3 }\n",
            "f.yaml:4:19: unknown field 'numbr' on Holder (did you mean number?)"
        },
        {
            "wrong value type",
            "scene:\n  - name: A\n    components:\n      - Holder: { number: fast }\n",
            "f.yaml:4:27: Holder.number expects a number, found 'fast'"
        },
        {
            "NaN",
            "scene:\n  - name: A\n    components:\n      - Holder: { number: .nan }\n",
            "f.yaml:4:27: Holder.number must be a finite number"
        },
        {
            "bad enum value",
            "scene:\n  - name: A\n    components:\n      - Holder: { mode: sleepy }\n",
            "f.yaml:4:25: Holder.mode expects one of idle, busy, found 'sleepy'"
        },
        {
            "dangling entity reference",
            "scene:\n  - name: A\n    components:\n      - Holder: { target: \"@Nobody\" }\n",
            "f.yaml:4:27: no entity named 'Nobody' in scene 'f.yaml'"
        },
        {
            "dangling template reference",
            "scene:\n  - name: A\n    components:\n      - Holder: { template: $nothing }\n",
            "f.yaml:4:29: no template named 'nothing'"
        },
        {
            "reference to an entity without the component",
            "scene:\n  - name: A\n    components:\n      - Holder: { other: \"@B\" }\n  - name: B\n",
            "f.yaml:4:26: Holder.other expects a Holder, and 'B' has none"
        },
        {
            "ambiguous entity name",
            "scene:\n  - name: A\n    components:\n      - Holder: { target: \"@B\" }\n  - name: B\n  - name: B\n",
            "f.yaml:4:27: 'B' names 2 entities in scene 'f.yaml'"
        },
        {
            "unknown layer",
            "scene:\n  - name: A\n    layer: Nowhere\n",
            "f.yaml:3:12: no layer named 'Nowhere' (layers: Default, Wall)"
        },
        {
            "unknown entity key",
            "scene:\n  - nmae: A\n",
            "f.yaml:2:5: unknown key 'nmae' in an entity"
        },
        {
            "unknown section",
            "sprits:\n  a: {}\n",
            "f.yaml:1:1: unknown section 'sprits'"
        },
        {
            "pixel not in the palette",
            "sprites:\n  s:\n    palette: { r: \"#ff0000\" }\n    frame: |\n      r.r\n      rxr\n",
            "f.yaml:6:8: 'x' is not in the palette of 's'"
        },
        {
            "ragged sprite row",
            "sprites:\n  s:\n    frame: |\n      ...\n      ..\n",
            "f.yaml:5:7: row 2 is 2 pixels wide; 's' is 3 wide"
        },
        {
            "duplicate key",
            "scene:\n  - name: A\n    name: B\n",
            "f.yaml:3:5: duplicate key 'name' (first at line 2)"
        },
        {
            "scene event calling nothing",
            "scene:\n  - name: A\n    components:\n      - Holder: { onPoke: [ { target: \"@A\", call: Holder.Explode } ] }\n",
            "f.yaml:4:51: Holder.onPoke: Holder has no public operation Explode"
        },
        {
            "pooling a template whose state cannot be put back",
            "templates:\n  t:\n    pool: true\n    children: [ { name: C, components: [ Hoarder ] } ]\n",
            "f.yaml:3:11: template 't' cannot pool its copies: Hoarder.notes holds a StringBuilder made with the component, which a reused copy cannot put back"
        },
        {
            "pool on a child",
            "templates:\n  t:\n    children: [ { name: C, pool: true } ]\n",
            "f.yaml:3:34: 'pool' is a setting of a template's root, not of a child or a scene entity"
        },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_reported_at_its_place(string kind, string yaml, string expected)
    {
        var errors = TestContent.Errors(("project.yaml", Layers), ("f.yaml", yaml));
        Assert.True(errors.Any(e => e.ToString().StartsWith(expected, StringComparison.Ordinal)),
            $"{kind}: expected '{expected}', got:\n{string.Join("\n", errors)}");
    }

    [Fact]
    public void Every_error_of_a_file_is_reported_not_only_the_first()
    {
        var e = Assert.Throws<ContentException>(() => TestContent.Load(("f.yaml", """
            scene:
              - name: A
                components:
                  - Holder: { number: x, count: 1.5 }
                  - Nothing
              - name: B
                position: [1, 2, 3, 4]
            """)));
        Assert.Equal(4, e.Errors.Count);
        Assert.Equal(new[] { 4, 4, 5, 7 }, e.Errors.Select(x => x.Line));
        Assert.StartsWith("Content has 4 errors:\nf.yaml:4:", e.Message);
    }

    [Fact]
    public void Duplicate_names_across_files_point_at_the_second_definition()
    {
        var errors = TestContent.Errors(
            ("a.yaml", "templates:\n  x: {}\nsprites:\n  s: { frame: \".\" }\n"),
            ("b.yaml", "templates:\n  x: {}\nsprites:\n  s: { frame: \".\" }\n"));
        Assert.Contains(errors, e => e.ToString().StartsWith("b.yaml:2:3: duplicate template 'x' (first defined at a.yaml:2:3)"));
        Assert.Contains(errors, e => e.ToString().StartsWith("b.yaml:4:3: duplicate Sprite 's' (first defined at a.yaml:4:3)"));
    }

    [Fact]
    public void A_syntax_error_names_its_file_and_position_and_other_files_still_report()
    {
        var errors = TestContent.Errors(
            ("a.yaml", "scene:\n  - name: [A\n"),
            ("b.yaml", "scene:\n  - nmae: B\n"));
        Assert.Contains(errors, e => e.File == "a.yaml" && e.Line > 0 && e.Message.StartsWith("YAML syntax error"));
        Assert.Contains(errors, e => e.ToString().StartsWith("b.yaml:2:5: unknown key 'nmae'"));
    }
}
