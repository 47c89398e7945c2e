using Catchfire.Platform;
using Catchfire.Platform.Content;

namespace Catchfire.Progress;

/// <summary>
/// A lobby shop. For now its level and its key only: the level is read from the store under
/// <see cref="shopName"/> on creation and can be reset; prices, buying and the display come with
/// the shops.
/// </summary>
public sealed class Shop : Behaviour, IContentValidation
{
    /// <summary>Every live shop, in order of creation.</summary>
    public static readonly Registry<Shop> shops = new();

    /// <summary>The preference key of this shop's level; unique among shops.</summary>
    public string shopName = "";

    /// <summary>Purchases made here; the scene's value is the starting level.</summary>
    public int shopLevel;

    protected override void Awake()
    {
        shopLevel = SavedValues.ReadCount(World, shopName, shopLevel);
        shops.Add(this);
    }

    protected override void OnDestroy() => shops.Remove(this);

    /// <summary>Sets the level to 0 and stores 0 under <see cref="shopName"/>.</summary>
    public void ResetLevel()
    {
        shopLevel = 0;
        World.Prefs.SetInt(shopName, 0);
    }

    public void Validate(ValidationContext ctx)
    {
        if (string.IsNullOrWhiteSpace(shopName)) ctx.Error(nameof(shopName), "a Shop needs a shopName, the preference key of its level");
        else if (ProgressKeys.IsFixed(shopName)) ctx.Error(nameof(shopName), $"'{shopName}' is a key of the saved progress; a shop's level needs a key of its own");
    }
}
