/*
 * Loads the shipped content and named scenes in a TestHost and checks purchases through log lines,
 * scene objects and the coin balance. Both tests set "coins" to 100 before the first scene load,
 * then load a scene a second time to see what was kept. The content database is unloaded in a
 * finally block, so a failed assertion cannot leave it loaded for the next test.
 */
using Vantaworks;

namespace Parrivo.Tests.store;

public class StoreContentTests
{
    /// <summary>
    /// Searches inactive objects too, because the tests also assert that things are hidden. First
    /// throws when no object has the name and takes one match when several do.
    /// </summary>
    private static GameObject Object(string name) =>
        EngineObject.FindObjectsOfType<Transform>(includeInactive: true).First(t => t.name == name).gameObject;

    [Fact]
    public void TheStoreBotBuysWhatItCanAffordAndTheNextVisitShowsItWorn()
    {
        using var host = new TestHost(seed: 3);
        Autoplay.enabled = true;
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            KeyValueStore.SetFloat("coins", 100f);
            SceneManager.LoadScene("Store");
            host.Advance(6f);

            var views = Manager_Store.instance!.itemViews;
            Assert.Equal(12, views.Count);
            Assert.Contains("store: hat_cap Buyable 0", host.log.infos);
            Assert.Contains("store: hat_party Buyable 0", host.log.infos);
            Assert.Contains("store: bought extra_sunglasses", host.log.infos);
            Assert.Contains("store: bought hat_party", host.log.infos);
            Assert.False(Object("Fail Pop-Up").activeSelf);
            Assert.True(Object("Store Sunglasses").activeSelf);
            Assert.True(Object("Store Party Hat").activeSelf);
            Assert.False(Object("Cap").activeSelf);

            // Drops the first visit's lines, so those checked below come from the second. The two
            // purchases took 30 of the 100 coins, hence 70.
            host.log.Clear();
            SceneManager.LoadScene("Store");
            host.Advance(2f);
            Assert.Contains("store: coins 70 gems 0", host.log.infos);
            Assert.Contains("store: extra_sunglasses Select 1", host.log.infos);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void InLevel01TheHeroWearsTheSavedHatAndAnExtraLifeFromTheStartCardAddsAHitPoint()
    {
        using var host = new TestHost(seed: 1);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            KeyValueStore.SetFloat("coins", 100f);
            SceneManager.LoadScene("Level01");
            host.Frame(3);
            var store = Manager_Store.instance!;
            store.BuyItem(store.GetItem("hat_cap", false)!);
            store.UseItem(store.GetItem("hat_cap", false)!);
            // The hat was bought and put on after the level had started; this second load shows
            // that it is worn from the level's start.
            SceneManager.LoadScene("Level01");
            host.Frame(3);

            Assert.True(Object("Store Cap").activeInHierarchy);
            Assert.False(Object("Cap").activeSelf);
            // Single demands exactly one active button in the view; after the purchase it must be
            // a different one.
            var buy = Object("Extra Life Item View").GetComponentsInChildren<Button>().Single(b => b.gameObject.activeInHierarchy);
            buy.Click();
            var use = Object("Extra Life Item View").GetComponentsInChildren<Button>().Single(b => b.gameObject.activeInHierarchy);
            Assert.NotSame(buy, use);
            use.Click();
            var hero = EngineObject.FindObjectsOfType<Behaviour_GenericLife>().Single(l => l.name == "Hero");
            Assert.Equal(4f, hero.HP);
            Assert.Equal(100f - 60f - 25f, GameManager.instance!.coins);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
