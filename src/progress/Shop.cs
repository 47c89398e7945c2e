using System.Globalization;
using Catchfire.Platform;
using Catchfire.Platform.Animation;
using Catchfire.Platform.Content;
using Catchfire.Platform.Rendering;

namespace Catchfire.Progress;

/// <summary>
/// A lobby shop selling one permanent upgrade. The player selects it through its interactive;
/// the first affordable press readies the purchase, the second buys: the price leaves the banked
/// money, the level rises by one and <see cref="BuyEffect"/> applies the upgrade. The price follows
/// <see cref="requireMoneyTable"/> by level; after <see cref="maxBuyNum"/> purchases the shop is sold
/// out. The level is saved under <see cref="shopName"/>.
/// <para>
/// The animator gets the integer "phase" every frame, the bool "selecting" on select and deselect,
/// and the triggers "LackOfMoney" (a refused press) and "Buy" (a purchase).
/// </para>
/// </summary>
public sealed class Shop : Behaviour, IContentValidation
{
    /// <summary>Every live shop, in order of creation; a shop joins after loading its level.</summary>
    public static readonly Registry<Shop> shops = new();

    /// <summary>0: nothing pending; 1: the purchase is readied by a first press.</summary>
    public int phase;

    public Animator? animator;

    /// <summary>The current price, from the table by level.</summary>
    public int requireMoney;

    /// <summary>Purchases made here. The content value is only the default for the saved level.</summary>
    public int shopLevel;

    /// <summary>Purchases after which the shop is sold out; 0 or less for no limit.</summary>
    public int maxBuyNum;

    /// <summary>The price at level 0, 1, 2...; levels past the end pay the last entry.</summary>
    public List<int> requireMoneyTable = new();

    /// <summary>Invoked after each purchase; content binds the upgrade to it.</summary>
    public SceneEvent BuyEffect = new();

    /// <summary>Shows the price.</summary>
    public TextLabel? textMeshProUGUI;

    /// <summary>Shown once the shop is sold out.</summary>
    public Entity? soldOutText;

    /// <summary>Carries the shop's interactive; switched off when sold out, so it can no longer be selected.</summary>
    public Entity? interactObject;

    /// <summary>The preference key of this shop's level; unique among shops.</summary>
    public string shopName = "";

    private int shownPrice = int.MinValue;

    protected override void Awake()
    {
        // A stored level below 0 reads as 0 (with a line in the log), so no price index goes negative.
        shopLevel = SavedValues.ReadCount(World, shopName, shopLevel);
        shops.Add(this);
    }

    protected override void OnDestroy() => shops.Remove(this);

    protected override void Start() => UpdateRequireMoney();

    protected override void Update()
    {
        // The label changes only with the price, so a frame does not build a string.
        if (textMeshProUGUI is not null && shownPrice != requireMoney)
        {
            shownPrice = requireMoney;
            textMeshProUGUI.text = requireMoney.ToString(CultureInfo.InvariantCulture);
        }
        animator?.SetInteger("phase", phase);
    }

    /// <summary>The shop's interactive became the player's selection: back to idle, "selecting" on.</summary>
    public void OnSelect()
    {
        phase = 0;
        animator?.SetBool("selecting", true);
    }

    /// <summary>The selection moved away: back to idle (a readied purchase is dropped), "selecting" off.</summary>
    public void OnDeselect()
    {
        phase = 0;
        animator?.SetBool("selecting", false);
    }

    /// <summary>
    /// A press at the selected shop. Less banked money than the price is refused with
    /// "LackOfMoney" and changes nothing; otherwise the first press readies the purchase and the
    /// second buys.
    /// </summary>
    public void OnInteract()
    {
        var wallet = Wallet.instance ?? throw new InvalidOperationException($"shop '{shopName}' on '{Entity.Name}' is used, but the scene has no Wallet to pay from");
        // Only banked money counts: the run's unbanked pot is not spendable yet.
        if (wallet.money < requireMoney)
        {
            animator?.SetTrigger("LackOfMoney");
            return;
        }
        phase++;
        if (phase >= 2) Buy(wallet);
    }

    private void Buy(Wallet wallet)
    {
        wallet.Pay(requireMoney);
        shopLevel++;
        World.Prefs.SetInt(shopName, shopLevel);
        UpdateRequireMoney();
        phase = 0;
        animator?.SetTrigger("Buy");
        BuyEffect.Invoke();
    }

    /// <summary>Raises the level by one and saves it, then reprices; charges nothing and fires no event.</summary>
    public void LevelUp()
    {
        shopLevel++;
        World.Prefs.SetInt(shopName, shopLevel);
        UpdateRequireMoney();
    }

    /// <summary>The price for the current level; shows the shop sold out once the limit is reached.</summary>
    public void UpdateRequireMoney()
    {
        requireMoney = requireMoneyTable[Math.Min(shopLevel, requireMoneyTable.Count - 1)];
        if (maxBuyNum > 0 && shopLevel >= maxBuyNum) SoldOut();
    }

    public int GetShopLevel() => shopLevel;

    /// <summary>True when one of the references is set but its shop has been destroyed.</summary>
    public static bool AnyGone(Shop? a, Shop? b, Shop? c, Shop? d) =>
        Gone(a) || Gone(b) || Gone(c) || Gone(d);

    private static bool Gone(Shop? shop) => shop is not null && shop.Destroyed;

    /// <summary>The first registered shop whose entity has this name, or null.</summary>
    public static Shop? FindByEntityName(string name)
    {
        foreach (var shop in shops)
            if (shop.Entity.Name == name) return shop;
        return null;
    }

    /// <summary>Hides the price, shows the sold-out text and switches the interactive off.</summary>
    public void SoldOut()
    {
        textMeshProUGUI?.Entity.SetActive(false);
        soldOutText?.SetActive(true);
        interactObject?.SetActive(false);
    }

    /// <summary>Level 0, saved at once; the price and the sold-out state follow when the shop is next created.</summary>
    public void ResetLevel()
    {
        shopLevel = 0;
        World.Prefs.SetInt(shopName, 0);
    }

    public void Validate(ValidationContext ctx)
    {
        var shop = shopName.Length > 0 ? $"shop '{shopName}'" : "a shop";
        if (shopName.Trim().Length == 0)
            ctx.Error(nameof(shopName), "a shop needs a shopName: its level is saved under that key");
        else if (ProgressKeys.IsFixed(shopName))
            ctx.Error(nameof(shopName), $"{shop}: '{shopName}' is a key of the saved progress; a shop's level needs a key of its own");
        if (requireMoneyTable.Count == 0)
            ctx.Error(nameof(requireMoneyTable), $"{shop} has an empty requireMoneyTable: it needs the price of level 0 at least");
        for (var i = 0; i < requireMoneyTable.Count; i++)
            if (requireMoneyTable[i] < 0)
                ctx.Error(nameof(requireMoneyTable), $"{shop}: the price of level {i} is {requireMoneyTable[i]}; a price is 0 or more");
    }
}
