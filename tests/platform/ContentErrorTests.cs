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
            "a template that copies itself",
            "templates:\n  t:\n    children: [ { template: $t } ]\n",
            "f.yaml:3:29: template 't' contains a copy of itself"
        },
        {
            "two templates that copy each other",
            "templates:\n  a:\n    children: [ { template: $b } ]\n  b:\n    children: [ { template: $a } ]\n",
            "f.yaml:5:29: template 'a' contains a copy of itself"
        },
        {
            "a template copied into one that refers to it",
            "templates:\n  a:\n    components:\n      - Holder: { template: $b }\n  b:\n    children: [ { template: $a } ]\n",
            "f.yaml:6:29: template 'a' is copied into a template that it refers to; break the cycle"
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
            "tile not in the legend",
            "templates:\n  t:\n    tiles:\n      legend: { w: { name: W } }\n      grid: |\n        w.w\n        w.x\n",
            "f.yaml:7:11: 'x' is not in the legend (legend: w;"
        },
        {
            "legend key longer than one character",
            "templates:\n  t:\n    tiles:\n      legend: { ww: { name: W } }\n      grid: |\n        ...\n",
            "f.yaml:4:17: a legend key is one character other than '.' and ' '"
        },
        {
            "tiles without a grid",
            "templates:\n  t:\n    tiles:\n      legend: { w: { name: W } }\n",
            "f.yaml:4:7: tiles needs a grid"
        },
        {
            "alias inside the node it names",
            "scene:\n  - &a { name: A, children: [*a] }\n",
            "f.yaml:2:30: alias '*a' is inside the node it names; a node cannot hold itself"
        },
        {
            "many pixels not in the palette (ten are listed)",
            "sprites:\n  s:\n    frame: |\n" + string.Concat(Enumerable.Repeat("      xxxxxxxxxx\n", 20)),
            "f.yaml:2:3: 's' has 190 more pixels not in its palette"
        },
        {
            "sprites past their pixels in all",
            "sprites:\n  s:\n    frames:\n      - &f |\n" + string.Concat(Enumerable.Repeat("        " + new string('.', 1000) + "\n", 1000)) + string.Concat(Enumerable.Repeat("      - *f\n", 16)),
            "f.yaml:4:9: the frames of 's' take the sprites past 16777216 pixels in all, the most content may hold"
        },
        {
            "templates of copies of templates past the entities a load may build",
            "templates:\n  t0: {}\n" + string.Concat(Enumerable.Range(1, 5).Select(i => $"  t{i}: {{ children: [{string.Join(", ", Enumerable.Repeat($"{{ template: $t{i - 1} }}", 10))}] }}\n")),
            "f.yaml:7:165: content builds more than 100000 entities here, every copy of a template counted; no more are built"
        },
        {
            "copies of templates nested too deep",
            "templates:\n  t0: {}\n" + string.Concat(Enumerable.Range(1, 32).Select(i => $"  t{i}: {{ children: [ {{ template: $t{i - 1} }} ] }}\n")),
            "f.yaml:34:34: copies of templates in templates nest more than 32 deep here"
        },
        {
            "copies of templates nested too deep, the outer ones first",
            "templates:\n" + string.Concat(Enumerable.Range(1, 32).Reverse().Select(i => $"  t{i}: {{ children: [ {{ template: $t{i - 1} }} ] }}\n")) + "  t0: {}\n",
            "f.yaml:33:33: copies of templates in templates nest more than 32 deep here"
        },
        {
            "text missing a language",
            "texts:\n  greet: { ja: こんにちは }\n",
            "f.yaml:2:10: text 'greet' has no en text"
        },
        {
            "text in an unknown language",
            "texts:\n  greet: { ja: こんにちは, en: Hello, fr: Bonjour }\n",
            "f.yaml:2:34: unknown key 'fr' in text 'greet' (expected one of: ja, en)"
        },
        {
            "text that is not a text",
            "texts:\n  greet: { ja: [a, b], en: Hello }\n",
            "f.yaml:2:16: text 'greet': the ja text must be a text, found a list"
        },
        {
            "slider without room for a value",
            "scene:\n  - name: A\n    components:\n      - Slider: { minValue: 1, maxValue: 1 }\n",
            "f.yaml:4:42: Slider.maxValue must be above minValue (1), found 1"
        },
        {
            "slider without a step",
            "scene:\n  - name: A\n    components:\n      - Slider: { step: 0 }\n",
            "f.yaml:4:25: Slider.step must be above 0, found 0"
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

    // Each stops its file with one error; none may take long, run out of stack or memory first.
    public static TheoryData<string, string, string> Unreadable => new()
    {
        {
            "an unclosed '{' before a line indented less",
            "templates:\n  t: { a: 1\nother: 2\n",
            "f.yaml:3:1: YAML syntax error: this line is inside an open '[' or '{' but indented less than the block it belongs to (is a bracket not closed?)"
        },
        {
            "a duplicated key whose value leaves a '{' open",
            "templates:\n  t: { name: a, name: { b: 1 }\nu: 1\n",
            "f.yaml:3:1: YAML syntax error: this line is inside an open '[' or '{' but indented less than the block it belongs to (is a bracket not closed?)"
        },
        {
            "stray bytes in a template",
            "templates:\n  t:\n    components: [ \u00ff\u0007{\u001b\n  u: {}\n",
            "f.yaml:4:3: YAML syntax error: this line is inside an open '[' or '{' but indented less than the block it belongs to (is a bracket not closed?)"
        },
        {
            "lists nested 100000 deep",
            "x: " + new string('[', 100_000) + new string(']', 100_000) + "\n",
            "f.yaml:1:103: lists and mappings nest more than 100 levels deep"
        },
        {
            "an alias nesting past the limit",
            "a: &a " + new string('[', 60) + new string(']', 60) + "\nb: " + new string('[', 40) + "*a" + new string(']', 40) + "\n",
            "f.yaml:2:44: alias '*a' nests lists and mappings more than 100 levels deep"
        },
        {
            "aliases of aliases ten levels deep",
            AliasBomb(10),
            "f.yaml:5:45: the file holds more than 100000 nodes, counting every node an alias repeats"
        },
        {
            "a sprite row 5000 pixels wide",
            "sprites:\n  s:\n    frame: |\n      " + new string('.', 5000) + "\n",
            "f.yaml:3:12: a frame of 's' is 5000 pixels wide and 1 high; a frame is at most 1024×1024"
        },
        {
            "a sprite 2000 rows high",
            "sprites:\n  s:\n    frame: |\n" + string.Concat(Enumerable.Repeat("      ..\n", 2000)),
            "f.yaml:3:12: a frame of 's' is 2 pixels wide and 2000 high; a frame is at most 1024×1024"
        },
        {
            "a sprite row of 5000000 characters",
            "sprites:\n  s:\n    frame: |\n      " + new string('x', 5_000_000) + "\n",
            "f.yaml:1:1: the file is longer than 1048576 characters, the most a content file may have"
        },
    };

    // Each level a list of ten aliases of the level before: 10^levels nodes once expanded.
    private static string AliasBomb(int levels) =>
        "a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n" + string.Concat(Enumerable.Range(1, levels)
            .Select(i => $"a{i}: &a{i} [{string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10))}]\n"));

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_input_stops_its_file_with_one_error_at_its_place(string kind, string yaml, string expected)
    {
        var errors = TestContent.Errors(("project.yaml", Layers), ("f.yaml", yaml));
        Assert.True(errors.Count == 1 && errors[0].ToString() == expected, $"{kind}: expected '{expected}', got:\n{string.Join("\n", errors)}");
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
            ("a.yaml", "templates:\n  x: {}\nsprites:\n  s: { frame: \".\" }\ntexts:\n  t: { ja: あ, en: a }\n"),
            ("b.yaml", "templates:\n  x: {}\nsprites:\n  s: { frame: \".\" }\ntexts:\n  t: { ja: あ, en: a }\n"));
        Assert.Contains(errors, e => e.ToString().StartsWith("b.yaml:2:3: duplicate template 'x' (first defined at a.yaml:2:3)"));
        Assert.Contains(errors, e => e.ToString().StartsWith("b.yaml:4:3: duplicate Sprite 's' (first defined at a.yaml:4:3)"));
        Assert.Contains(errors, e => e.ToString().StartsWith("b.yaml:6:3: duplicate text 't' (first defined at a.yaml:6:3)"));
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

    [Fact]
    public void Syntax_errors_of_every_file_come_out_in_file_order()
    {
        var e = Assert.Throws<ContentException>(() => TestContent.Load(
            ("c.yaml", "x: " + new string('[', 200) + "\n"),
            ("a.yaml", "templates:\n  t: { a: 1\nother: 2\n"),
            ("b.yaml", "scene:\n  - name: [A\n")));
        Assert.Equal(new[] { "a.yaml:3:1", "b.yaml:3:1", "c.yaml:1:103" }, e.Errors.Select(x => $"{x.File}:{x.Line}:{x.Column}"));
        Assert.StartsWith("Content has 3 errors:\na.yaml:3:1: YAML syntax error: ", e.Message);
    }
}
