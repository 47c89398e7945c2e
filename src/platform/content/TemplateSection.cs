namespace Catchfire.Platform.Content;

/// <summary>The "templates" section: a mapping of template names to entity trees.</summary>
internal sealed class TemplateSection : IContentSection
{
    public string Key => "templates";
    public void Declare(YNode node, ContentLoadContext ctx) => ctx.Entities.DeclareTemplates(node);
    public void Resolve(ContentLoadContext ctx) => ctx.Entities.BuildTemplates();
}
