namespace Catchfire.Tests.Support;

/// <summary>
/// Shops for the rig's scene: each a small stand with its price label, sold-out sign and
/// interactive counter (reach 20), its upgrade bound to its purchase, and an animator whose
/// parameters the tests read. The player reaches the one it stands at.
/// </summary>
public static class ShopScene
{
    /// <summary>Put before the rig's scene: the shops' animator controller.</summary>
    public const string Animations = """
        animations:
          controllers:
            test_shop: { parameters: { phase: int, selecting: bool, LackOfMoney: trigger, Buy: trigger }, states: { s: } }

        """;

    /// <summary>The upgrade levels' owner, with a status button to show.</summary>
    public const string Reinforcement = """
          - name: Reinforcement
            components: [ { PlayerReinforcement: { statusButton: "@Status" } } ]
          - { name: Status, active: false }

        """;

    /// <summary>A shop at x; effect is the action behaviour and its operation, such as "ReloadGainShop.ReloadGain".</summary>
    public static string Shop(string entity, string key, string prices, float x, int maxBuyNum = 0, string effect = "ReloadGainShop.ReloadGain", int level = 0) => $$"""
          - name: {{entity}}
            position: [{{x}}, 0]
            components:
              - Animator: { controller: test_shop }
              - Shop:
                  shopName: {{key}}
                  shopLevel: {{level}}
                  requireMoneyTable: {{prices}}
                  maxBuyNum: {{maxBuyNum}}
                  animator: "@{{entity}}"
                  textMeshProUGUI: "@{{entity}}/Price"
                  soldOutText: "@{{entity}}/SoldOut"
                  interactObject: "@{{entity}}/Counter"
                  BuyEffect: [ { target: "@{{entity}}", call: {{effect}} } ]
              - {{effect[..effect.IndexOf('.')]}}
            children:
              - { name: Price, components: [ TextLabel ] }
              - { name: SoldOut, active: false }
              - name: Counter
                components:
                  - Interactive:
                      interactDistance: 20
                      selectEvent: [ { target: "@{{entity}}", call: Shop.OnSelect } ]
                      deselectEvent: [ { target: "@{{entity}}", call: Shop.OnDeselect } ]
                      interactEvent: [ { target: "@{{entity}}", call: Shop.OnInteract } ]

        """;
}
