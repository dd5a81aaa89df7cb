/*
 * Supplies the store tests with authored items and sections, a store built over them, a game
 * manager with given balances and a view template. Item results go into Section, and sections go
 * into Store or StoreWithViews, which set the private fields by name before handing back the
 * component. A view template is attached to a section by the test itself. Everything is created in
 * the current scene, so a host must be running.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.store;

/// <summary>Builds authored sections and items in code, the store over them, and a view template.</summary>
internal static class StoreKit
{
    /// <summary>
    /// The name falls back to the id, and the exhibition name is the upper-case form of whichever
    /// was used. Pass a separate name when a test must tell lookup by id from lookup by name.
    /// </summary>
    public static Data_StoreItem Item(string id, float price = 0f, Currencies currency = Currencies.Coins, bool selected = false, float quantity = 0f, bool unlocked = true, string? name = null) => new()
    {
        name = id,
        _name = name ?? id,
        exhibitionName = (name ?? id).ToUpperInvariant(),
        id = id,
        price = price,
        currency = currency,
        isSelected = selected,
        quantity = quantity,
        isUnlock = unlocked,
    };

    public static Data_StoreSection Section(string id, Data_StoreSection.BuyMode buy, Data_StoreSection.UseMode use, params Data_StoreItem[] items) => new()
    {
        name = id,
        _name = id,
        id = id,
        buyMode = buy,
        useMode = use,
        items = items.ToList(),
    };

    public static Manager_Store Store(params Data_StoreSection[] sections) => Facades.Create<Manager_Store>(("sections", sections.ToList()));

    public static Manager_Store StoreWithViews(GameObject[] roots, params Data_StoreSection[] sections) =>
        Facades.Create<Manager_Store>(("sections", sections.ToList()), ("sectionsInstanceRoot", roots));

    public static GameManager Manager(float coins = 0f, float gems = 0f)
    {
        // The balances are assigned after the component has been added, so they overwrite anything
        // it loaded from storage, even when they are left at 0.
        var manager = new GameObject("game").AddComponent<GameManager>();
        manager.coins = coins;
        manager.gems = gems;
        return manager;
    }

    /// <summary>A view template with its four panels and a name, price and quantity text.</summary>
    public static GameObject ViewTemplate()
    {
        var template = GameObject.CreateTemplate("View");
        var view = template.AddComponent<View_StoreItem>();
        // Each string serves as both the view's field name and the child object's name, which lets
        // a test find the panel again with transform.Find.
        foreach (var panel in new[] { "_lockViewObj", "_buyableViewObj", "_selectableViewObj", "_selectViewObj" })
        {
            var go = GameObject.CreateTemplate(panel);
            go.transform.SetParent(template.transform, false);
            Set(view, panel, go);
        }
        Set(view, "_nameShowerTexts", new List<Text> { Label(template, "Name") });
        Set(view, "_priceShowerTexts", new List<Text> { Label(template, "Price") });
        Set(view, "_quantityShowerTexts", new List<Text> { Label(template, "Quantity") });
        return template;
    }

    /// <summary>
    /// Inactive children are included so that hidden labels can be read too. Single throws if the
    /// label is missing or occurs twice.
    /// </summary>
    public static string Text(View_StoreItem view, string label) => view.GetComponentsInChildren<Text>(true).Single(t => t.name == label).text;

    private static Text Label(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// Fields are looked up by their literal names, so renaming one in View_StoreItem also requires
    /// a change in ViewTemplate.
    /// </summary>
    private static void Set(object target, string field, object value) => SerializedFields.Find(target.GetType(), field)!.SetValue(target, value);
}
