namespace Catchfire.Platform.Content;

/// <summary>The "scene" section: the list of root entities of the file's scene.</summary>
internal sealed class SceneSection : IContentSection
{
    public string Key => "scene";
    public void Declare(YNode node, ContentLoadContext ctx) => ctx.Entities.DeclareScene(node.File, node);
    public void Resolve(ContentLoadContext ctx) => ctx.Entities.BuildScenes();
}
