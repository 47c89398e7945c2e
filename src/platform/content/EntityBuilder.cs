using System.Numerics;
using System.Reflection;

namespace Catchfire.Platform.Content;

/// <summary>
/// Builds template and scene trees from entity mappings:
/// <code>
/// name: Player            # a template's root takes the template's name when none is given
/// tag: Player
/// layer: Player
/// active: true
/// position: [0, 0]        # [x, y] or [x, y, z]
/// rotation: 90            # degrees about z, or [x, y, z] Euler degrees
/// scale: [1, 1]           # a number, [x, y] or [x, y, z]
/// components:
///   - SpriteRenderer: { sprite: hero, order: 2 }
///   - Player: { controller: "@Player" }
/// pool: true             # a template's root only: destroyed copies are reused (see docs/content.md)
/// children:
///   - name: EatPosition
///   - template: $coin     # a copy of a template, with the keys above overriding its root
///     with: { CoinEffect: { speed: 3 } }   # field overrides on the copy's components
/// tiles: { legend: { "#": $wall }, grid: "..." }   # more children from a text grid (TileGrid)
/// </code>
/// A tree's structure is built first and its fields afterwards, so references may point
/// anywhere in the tree and to any template.
/// </summary>
internal sealed class EntityBuilder
{
    private enum State { Declared, BuildingStructure, Structured, ResolvingFields, Complete }

    private sealed class Decl
    {
        public required string Name;
        public required YNode Node;
        public required YScalar KeyNode;
        public State State;
        public Entity? Root;
        public TreeScope? Scope;
        public int CopyDepth = 1; // 1 + the deepest copy depth of the templates copied into it
        public readonly List<PendingFields> Pending = new();
    }

    /// <summary>Fields of a component still to resolve, or (with After) a step that needs them resolved first.</summary>
    internal sealed record PendingFields(Component? Component, YMap? Fields, YNode At, TreeScope Scope, Action? After = null);

    private readonly ContentLoadContext ctx;
    private readonly Dictionary<string, Decl> templates = new(StringComparer.Ordinal);
    private readonly List<(string path, YNode node)> scenes = new();
    private readonly List<(Component c, YNode at, Dictionary<string, YNode> fields)> toValidate = new();

    /// <summary>
    /// The most entities a load may build, every copy of a template counted (a template of ten
    /// copies of a template of ten copies... grows tenfold a level); past it building stops with one error.
    /// </summary>
    public const int MaxEntities = 100_000;

    /// <summary>How deep templates may be copied into templates (a copy in a copy in ...), so building them never runs out of stack.</summary>
    public const int MaxTemplateNesting = 32;

    private int entitiesBuilt;

    // The templates whose structure is being built, outermost first: one per level of the recursion.
    private readonly List<Decl> building = new();
    private bool nestingReported;

    private static readonly string[] EntityKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "with", "tiles", "pool" };

    public EntityBuilder(ContentLoadContext ctx) => this.ctx = ctx;

    public void DeclareTemplates(YNode node)
    {
        if (ctx.ExpectMap(node, "templates") is not { } map) return;
        foreach (var (key, value) in map.Entries)
        {
            if (templates.TryGetValue(key.Value, out var first))
            {
                ctx.Errors.Add(key, $"duplicate template '{key.Value}' (first defined at {first.KeyNode.Where})");
                continue;
            }
            templates[key.Value] = new Decl { Name = key.Value, Node = value, KeyNode = key };
        }
    }

    public void DeclareScene(string path, YNode node) => scenes.Add((path, node));

    public void BuildTemplates()
    {
        foreach (var d in templates.Values) Complete(d, d.KeyNode);
        foreach (var d in templates.Values)
            if (d.Root is not null) ctx.Library.templates[d.Name] = d.Root;
    }

    public void BuildScenes()
    {
        foreach (var (path, node) in scenes)
        {
            if (ctx.Library.scenes.ContainsKey(path)) { ctx.Errors.Add(node, $"a second scene in '{path}'"); continue; }
            var scope = new TreeScope($"scene '{path}'");
            var pending = new List<PendingFields>();
            if (node is YScalar { IsNull: true }) { }
            else if (node is not YSeq seq) ctx.Errors.Add(node, $"scene must be a list of entities, found {node.Describe()}");
            else
                foreach (var item in seq.Items)
                {
                    var e = BuildEntity(item, null, scope, pending, null);
                    if (e is not null) { scope.Roots.Add(e); scope.Index(e); }
                }
            foreach (var p in pending) ResolveFields(p);
            ctx.Library.scenes[path] = new SceneDefinition(path, scope.Roots);
        }
    }

    /// <summary>The root of a template for a "$name" reference (its structure is built if needed).</summary>
    public Entity? TemplateForReference(string name, YNode at)
    {
        if (!templates.TryGetValue(name, out var d))
        {
            var near = templates.Keys.Where(k => TypeCatalog.Near(k, name)).Take(3).ToList();
            ctx.Errors.Add(at, $"no template named '{name}'" + (near.Count > 0 ? $" (did you mean {string.Join(", ", near)}?)" : ""));
            return null;
        }
        if (d.State == State.Declared) BuildStructure(d, at);
        return d.Root;
    }

    /// <summary>The template whose root this entity is: its name and the key that defines it; null for any other entity.</summary>
    internal (string name, YScalar at)? TemplateOf(Entity root)
    {
        foreach (var d in templates.Values)
            if (ReferenceEquals(d.Root, root)) return (d.Name, d.KeyNode);
        return null;
    }

    public void Validate()
    {
        foreach (var (c, at, fields) in toValidate)
            if (c is IContentValidation v) v.Validate(new ValidationContext(ctx, at, fields, ctx.Library));
    }

    // ---- templates ---------------------------------------------------------------------------

    private void BuildStructure(Decl d, YNode at)
    {
        if (d.State == State.BuildingStructure)
        {
            ctx.Errors.Add(at, $"template '{d.Name}' contains a copy of itself");
            return;
        }
        if (d.State != State.Declared) return;
        if (building.Count >= MaxTemplateNesting)
        {
            TooDeep(at);
            d.State = State.Complete; // with no root: the copies that hold it are not built
            return;
        }
        d.State = State.BuildingStructure;
        d.Scope = new TreeScope($"template '{d.Name}'");
        building.Add(d);
        d.Root = BuildEntity(d.Node, null, d.Scope, d.Pending, d.Name);
        building.RemoveAt(building.Count - 1);
        if (d.Root is not null) { d.Scope.Roots.Add(d.Root); d.Scope.Index(d.Root); }
        d.State = State.Structured;
    }

    private Entity? Complete(Decl d, YNode at)
    {
        if (d.State is State.Declared or State.BuildingStructure) BuildStructure(d, at);
        if (d.State == State.ResolvingFields)
        {
            ctx.Errors.Add(at, $"template '{d.Name}' is copied into a template that it refers to; break the cycle");
            return null;
        }
        if (d.State == State.Structured)
        {
            d.State = State.ResolvingFields;
            foreach (var p in d.Pending) ResolveFields(p);
            d.Pending.Clear();
            d.State = State.Complete;
        }
        return d.Root;
    }

    // ---- entities ----------------------------------------------------------------------------

    internal Entity? BuildEntity(YNode node, Entity? parent, TreeScope scope, List<PendingFields> pending, string? defaultName)
    {
        if (node is not YMap map)
        {
            ctx.Errors.Add(node, $"an entity must be a mapping (name, components, children...), found {node.Describe()}");
            return null;
        }
        ctx.CheckKeys(map, "an entity", EntityKeys);
        if (map.Get("template") is null && !Build(1, node)) return null;

        Entity entity;
        if (map.Get("template") is { } templateNode)
        {
            var copy = InstanceOf(templateNode);
            if (copy is null) return null;
            entity = copy;
            if (map.Get("with") is { } with) Overrides(entity, with, scope, pending);
        }
        else
        {
            entity = new Entity(defaultName ?? "Entity");
            if (map.Get("with") is { } with) ctx.Errors.Add(with, "'with' overrides fields of a template copy; this entity has no 'template'");
        }

        if (map.Get("name") is { } nameNode && ctx.Values.Read<string>(nameNode, "name") is { Length: > 0 } name) entity.Name = name;
        else if (defaultName is not null) entity.Name = defaultName; // a template's root is named after it, copy of another or not
        if (map.Get("tag") is { } tagNode && ctx.Values.Read<string>(tagNode, "tag") is { Length: > 0 } tag) entity.Tag = tag;
        if (map.Get("layer") is { } layerNode) { var l = ctx.Values.ReadLayer(layerNode, ctx.Errors); if (l >= 0) entity.Layer = l; }
        if (map.Get("active") is { } activeNode) entity.SetActiveSelfUnchecked(ctx.Values.Read<bool>(activeNode, "active"));
        if (map.Get("position") is { } posNode) entity.LocalPosition = ctx.Values.Read<Vector3>(posNode, "position");
        if (map.Get("rotation") is { } rotNode) entity.LocalRotation = Read<Quaternion>(rotNode, "rotation", Quaternion.Identity);
        if (map.Get("scale") is { } scaleNode) entity.LocalScale = ReadScale(scaleNode);

        if (parent is not null) parent.AttachChildUnchecked(entity);

        if (map.Get("components") is { } comps)
        {
            if (comps is YSeq seq) foreach (var c in seq.Items) BuildComponent(entity, c, scope, pending);
            else if (comps is not YScalar { IsNull: true }) ctx.Errors.Add(comps, $"components must be a list, found {comps.Describe()}");
        }
        if (map.Get("children") is { } kids)
        {
            if (kids is YSeq seq) foreach (var k in seq.Items) BuildEntity(k, entity, scope, pending, null);
            else if (kids is not YScalar { IsNull: true }) ctx.Errors.Add(kids, $"children must be a list, found {kids.Describe()}");
        }
        if (map.Get("tiles") is { } tiles) new TileGrid(ctx, this).Build(entity, tiles, scope, pending);
        entity.RecomputeActiveUnchecked();
        if (map.Get("pool") is { } poolNode) Pool(entity, poolNode, defaultName);
        return entity;
    }

    private void Pool(Entity root, YNode node, string? template)
    {
        if (template is null) { ctx.Errors.Add(node, "'pool' is a setting of a template's root, not of a child or a scene entity"); return; }
        if (!ctx.Values.Read<bool>(node, "pool")) return;
        foreach (var e in root.SelfAndDescendants())
            foreach (var c in e.Components)
                if (ReusePlan.For(c.GetType()).Problem is { } problem)
                {
                    ctx.Errors.Add(node, $"template '{template}' cannot pool its copies: {problem}");
                    return;
                }
        root.poolCopies = true;
    }

    private T Read<T>(YNode n, string what, T fallback)
    {
        var v = ctx.Values.Read(typeof(T), n, null, what, ctx.Errors, out var ok);
        return ok && v is T t ? t : fallback;
    }

    private Vector3 ReadScale(YNode n)
    {
        if (n is YScalar) { var s = ctx.Values.ReadFloat(n, "scale", 1); return new Vector3(s, s, s); }
        if (n is YSeq { Items.Count: 2 } two)
        {
            var v = ctx.Values.Read<Vector2>(two, "scale");
            return new Vector3(v.X, v.Y, 1);
        }
        return Read(n, "scale", Vector3.One);
    }

    private Entity? InstanceOf(YNode templateNode)
    {
        if (templateNode is not YScalar s || s.IsNull)
        {
            ctx.Errors.Add(templateNode, $"template expects a template name (\"$name\"), found {templateNode.Describe()}");
            return null;
        }
        var name = s.Value.StartsWith('$') ? s.Value[1..] : s.Value;
        if (!templates.TryGetValue(name, out var d))
        {
            TemplateForReference(name, templateNode); // reports the unknown name
            return null;
        }
        var root = Complete(d, templateNode);
        if (building.Count > 0 && root is not null)
        {
            var outer = building[^1];
            outer.CopyDepth = Math.Max(outer.CopyDepth, d.CopyDepth + 1);
            if (outer.CopyDepth > MaxTemplateNesting) { TooDeep(templateNode); return null; }
        }
        return root is null || !Build(root.SelfAndDescendants().Count(), templateNode) ? null : EntityCopier.Copy(root, null, null, out _);
    }

    // Once a load: the copies past the limit are left out, which fails the load already.
    private void TooDeep(YNode at)
    {
        if (nestingReported) return;
        nestingReported = true;
        ctx.Errors.Add(at, $"copies of templates in templates nest more than {MaxTemplateNesting} deep here (a copy in a copy in ...)");
    }

    // Counts entities about to be built; false (after one error) past the load's limit.
    private bool Build(int count, YNode at)
    {
        if (entitiesBuilt > MaxEntities) return false;
        entitiesBuilt += count;
        if (entitiesBuilt <= MaxEntities) return true;
        ctx.Errors.Add(at, $"content builds more than {MaxEntities} entities here, every copy of a template counted; no more are built");
        return false;
    }

    private void Overrides(Entity instance, YNode with, TreeScope scope, List<PendingFields> pending)
    {
        if (ctx.ExpectMap(with, "with") is not { } map) return;
        foreach (var (key, value) in map.Entries)
        {
            var type = ctx.Catalog.Find(key.Value, out var problem);
            if (type is null) { ctx.Errors.Add(key, problem!); continue; }
            var c = instance.GetComponent(type);
            if (c is null) { ctx.Errors.Add(key, $"the template copy '{instance.Name}' has no {type.Name} to override"); continue; }
            if (value is YMap fields) pending.Add(new PendingFields(c, fields, key, scope));
            else if (value is not YScalar { IsNull: true }) ctx.Errors.Add(value, $"overrides of {type.Name} must be a mapping of fields, found {value.Describe()}");
        }
    }

    private void BuildComponent(Entity entity, YNode node, TreeScope scope, List<PendingFields> pending)
    {
        YScalar? typeNode;
        YNode? fieldsNode = null;
        switch (node)
        {
            case YScalar s: typeNode = s; break;
            case YMap { Entries.Count: 1 } m: typeNode = m.Entries[0].Key; fieldsNode = m.Entries[0].Value; break;
            default:
                ctx.Errors.Add(node, $"a component is written \"- Type\" or \"- Type: {{ field: value }}\", found {node.Describe()}");
                return;
        }
        var type = ctx.Catalog.Find(typeNode.Value, out var problem);
        if (type is null) { ctx.Errors.Add(typeNode, problem!); return; }

        var c = ComponentTypeInfo.Get(type).Create();
        entity.AttachComponentUnchecked(c);
        YMap? fields = null;
        if (fieldsNode is YMap fm) fields = fm;
        else if (fieldsNode is not null and not YScalar { IsNull: true })
            ctx.Errors.Add(fieldsNode, $"the fields of {type.Name} must be a mapping, found {fieldsNode.Describe()}");
        pending.Add(new PendingFields(c, fields, typeNode, scope));
    }

    private void ResolveFields(PendingFields p)
    {
        if (p.After is not null) { p.After(); return; }
        var fieldNodes = new Dictionary<string, YNode>(StringComparer.Ordinal);
        var component = p.Component!;
        var type = component.GetType();
        if (p.Fields is not null)
            foreach (var (key, value) in p.Fields.Entries)
            {
                if (key.Value == "enabled")
                {
                    component.SetEnabledUnchecked(ctx.Values.Read<bool>(value, $"{type.Name}.enabled"));
                    continue;
                }
                var f = ValueReader.SettableField(type, key.Value);
                if (f is null) { ctx.Errors.Add(key, ValueReader.UnknownField(type, key.Value)); continue; }
                var v = ctx.Values.Read(f.FieldType, value, p.Scope, $"{type.Name}.{f.Name}", ctx.Errors, out var ok);
                if (ok) f.SetValue(component, v);
                fieldNodes[f.Name] = value;
            }
        toValidate.Add((component, p.At, fieldNodes));
    }
}
