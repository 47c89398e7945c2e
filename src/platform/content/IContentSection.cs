namespace Catchfire.Platform.Content;

/// <summary>
/// A top-level key of content files ("sprites", "templates", ...). Declare runs for every file
/// that has the key, before anything is resolved; Resolve runs once after all declarations, in
/// section order. Errors go to the context; a section never throws for bad content.
/// </summary>
public interface IContentSection
{
    string Key { get; }
    void Declare(YNode node, ContentLoadContext ctx);
    void Resolve(ContentLoadContext ctx);
}

/// <summary>A component that checks its loaded values (sizes, names) and reports errors at the field that holds them.</summary>
public interface IContentValidation
{
    void Validate(ValidationContext ctx);
}

/// <summary>Where a component's validation reports its errors.</summary>
public sealed class ValidationContext
{
    private readonly ContentLoadContext load;
    private readonly Dictionary<string, YNode> fieldNodes;
    private readonly YNode componentNode;

    internal ValidationContext(ContentLoadContext load, YNode componentNode, Dictionary<string, YNode> fieldNodes, ContentLibrary library)
    {
        this.load = load;
        this.componentNode = componentNode;
        this.fieldNodes = fieldNodes;
        Library = library;
    }

    public ContentLibrary Library { get; }

    /// <summary>An error at the value of the named field (or at the component when the field was not written).</summary>
    public void Error(string field, string message) =>
        load.Errors.Add(fieldNodes.TryGetValue(field, out var n) ? n : componentNode, message);

    /// <summary>The node that set a field, if content set it.</summary>
    public YNode? FieldNode(string field) => fieldNodes.GetValueOrDefault(field);

    /// <summary>The name of the template whose root this entity is; null for any other entity.</summary>
    public string? TemplateName(Entity entity) => load.Entities.TemplateOf(entity)?.name;

    /// <summary>
    /// An error at the definition of the template whose root this entity is, where the fix
    /// belongs; at the component for any other entity.
    /// </summary>
    public void TemplateError(Entity template, string message) =>
        load.Errors.Add(load.Entities.TemplateOf(template)?.at ?? componentNode, message);
}
