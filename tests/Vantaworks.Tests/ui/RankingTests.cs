/*
 * Tests the ranking from the score to the screen: Manager_Ranking orders competitors,
 * View_RankingEntry shows one of them as a row, and View_Ranking places rows under a visible or a
 * hidden parent. The helpers build a manager, bare competitors and a row inside the scene of the
 * current TestHost, so the host and scene must come first. Tests then add competitors, push scores
 * through UpdateCompetitorScore and read back the order, the texts, the sizes or the parents. The
 * last tests cover a collectable star that pays a competitor and the generator of random names.
 */
using System.Globalization;
using Vantaworks.Tests.core;

namespace Vantaworks.Tests.ui;

public class RankingTests
{
    /// <summary>
    /// Private fields are set by name through With, so renaming one in Manager_Ranking means
    /// changing the string here. The defaults suit tests that look at order alone.
    /// </summary>
    private static Manager_Ranking Manager(float toWin = 20f, int highlighted = 3, float widthStep = 10f) =>
        new GameObject("Ranking").AddComponent<Manager_Ranking>()
            .With("_numberToWin", toWin).With("_numberOfEntriesHighlighted", highlighted).With("_widthSizeModifier", widthStep);

    private static Transform Competitor(string name) => new GameObject(name).transform;

    /// <summary>
    /// Reads the transform names because competitorName holds a display name such as "YOU" or
    /// "Player7", which would not identify A, B or C.
    /// </summary>
    private static string[] Order(Manager_Ranking m)
    {
        var names = new string[m.ranking.Count];
        for (var i = 0; i < names.Length; i++) names[i] = m.ranking[i].competitorTransform.name;
        return names;
    }

    /// <summary>
    /// The size of 200 by 40 is the base that the width test adds its steps to. The texts are
    /// children with fixed names, so that tests of spawned rows can find a clone's own "Position"
    /// text with Find; the references returned here belong to this row and not to its clones.
    /// </summary>
    private static (View_RankingEntry row, Text position, Text score) Row()
    {
        var go = new GameObject("Row");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(200f, 40f);
        go.AddComponent<Image>();
        var position = new GameObject("Position").AddComponent<Text>();
        var name = new GameObject("Name").AddComponent<Text>();
        var score = new GameObject("Score").AddComponent<Text>();
        position.transform.SetParent(go.transform, false);
        name.transform.SetParent(go.transform, false);
        score.transform.SetParent(go.transform, false);
        var row = go.AddComponent<View_RankingEntry>().With("_positionText", position).With("_nameText", name).With("_scoreText", score);
        return (row, position, score);
    }

    [Fact]
    public void EqualScoresKeepTheirOrderAHigherScorePassesEveryLowerOneAndANewcomerWaitsForTheNextUpdate()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var m = Manager();
        var a = Competitor("A");
        var b = Competitor("B");
        var c = Competitor("C");
        m.AddCompetitor(a);
        m.AddCompetitor(b);
        m.AddCompetitor(c);
        m.UpdateCompetitorScore(a, 5);
        m.UpdateCompetitorScore(b, 5);
        m.UpdateCompetitorScore(c, 5);
        Assert.Equal(["A", "B", "C"], Order(m));

        // 6 beats both fives, so C climbs two places in one update while A stays ahead of B.
        m.UpdateCompetitorScore(c, 6);
        Assert.Equal(["C", "A", "B"], Order(m));

        var d = Competitor("D");
        m.AddCompetitor(d);
        m.UpdateCompetitorScore(b, 5); // unchanged score, yet the newcomer is placed now
        Assert.Equal(["C", "A", "B", "D"], Order(m));
        // One update carries D from last place past 5, 5 and 6 to the top.
        m.UpdateCompetitorScore(d, 9);
        Assert.Equal("D", Order(m)[0]);
    }

    [Fact]
    public void OnlyACompetitorUnderATopLevelPlayerIsYouTheOthersArePlayerAndANumber()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var m = Manager();
        // The tag is on the root and the competitor beneath it is untagged; the second case turns
        // this round, with a tagged competitor under an untagged root. Together they show that the
        // topmost object's tag decides, not the competitor's own.
        var hero = new GameObject("Hero") { tag = "Player" };
        var body = new GameObject("Body");
        body.transform.SetParent(hero.transform, false);
        var nestedTagged = new GameObject("Group");
        var inner = new GameObject("Inner") { tag = "Player" };
        inner.transform.SetParent(nestedTagged.transform, false);
        m.AddCompetitor(body.transform);
        m.AddCompetitor(inner.transform);
        Assert.True(m.ranking[0].isPlayer);
        Assert.Equal("YOU", m.ranking[0].competitorName);
        Assert.False(m.ranking[1].isPlayer);
        // The pattern admits 1 to 99 without a leading zero; the number may differ between runs,
        // so no exact name is expected.
        Assert.Matches("^Player([1-9]|[1-9][0-9])$", m.ranking[1].competitorName);
    }

    /// <summary>
    /// The text is score / toWin * 100 with a percent sign: 5 / 20 gives 25%, and 30 / 20 gives
    /// 150%, so going past the goal is not capped.
    /// </summary>
    [Theory]
    [InlineData(5f, 20f, "25%")]
    [InlineData(1f, 3f, "33.33333%")]
    [InlineData(30f, 20f, "150%")]
    public void TheScoreShowsAsAPercentageOfTheScoreToWin(float score, float toWin, string shown)
    {
        // The decimal point in "33.33333%" depends on the culture; one with a decimal comma would
        // fail the comparison. The old value is put back in the finally block even when an
        // assertion throws, so later tests don't inherit the change.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var host = new TestHost();
            host.LoadEmptyScene();
            var m = Manager(toWin);
            var who = Competitor("A");
            m.AddCompetitor(who);
            var (row, _, text) = Row();
            row.InitializeEntry(m.ranking[0]);
            // No frame runs before the assertion, so the row's text must be up to date by the time
            // this call returns.
            m.UpdateCompetitorScore(who, score);
            Assert.Equal(shown, text.text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// A row gets 200 + 10 * (highlighted - index), never less than 200. With 3 highlighted, index
    /// 0 gets 230, index 2 gets 210 and index 3 stays at 200; with 0 highlighted, no row widens.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 230f, 220f, 210f, 200f })]
    [InlineData(0, new[] { 200f, 200f, 200f, 200f })]
    public void LeadingRowsWidenByOneStepPerPlaceAboveTheLastHighlighted(int highlighted, float[] widths)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var m = Manager(highlighted: highlighted, widthStep: 10f);
        var rows = new View_RankingEntry[4];
        var who = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            who[i] = Competitor("C" + i);
            m.AddCompetitor(who[i]);
            rows[i] = Row().row;
            rows[i].InitializeEntry(m.ranking[i]);
        }
        host.Frame();
        // Falling scores of 10, 9, 8 and 7 keep the order of joining, so rows[i] ends at place i
        // and can be compared with widths[i].
        for (var i = 0; i < 4; i++) m.UpdateCompetitorScore(who[i], 10 - i);
        for (var i = 0; i < 4; i++) Assert.Equal(widths[i], rows[i].entryRectTransform!.sizeDelta.X);
        Assert.Equal(40f, rows[0].entryRectTransform!.sizeDelta.Y);
    }

    [Fact]
    public void ARowAndAListHiddenAndShownAgainKeepUpdating()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var m = Manager();
        var a = Competitor("A");
        var b = Competitor("B");
        m.AddCompetitor(a);
        var visible = new GameObject("Visible");
        var hidden = new GameObject("Hidden");
        var (template, _, _) = Row();
        // The template is itself a row in the scene; switched off, it serves only as the model for
        // the list's rows.
        template.gameObject.SetActive(false);
        var list = Designer.Spawn("List", t => t.AddComponent<View_Ranking>().With("_entryParent", visible.transform).With("_dummyParent", hidden.transform).With("_entryTemplate", template));
        var view = list.GetComponent<View_Ranking>()!;
        host.Frame(2);
        Assert.Single(view.uiEntries);

        // B joins while the list is inactive, so the list must catch up with the ranking once it
        // is switched on again; merely listening for new competitors would miss B.
        list.SetActive(false);
        m.AddCompetitor(b); // joins while the list is away
        list.SetActive(true);
        host.Frame(2);
        Assert.Equal(2, view.uiEntries.Count);

        // uiEntries keeps the order of joining, so index 1 remains B's row after B takes the lead.
        // The rank shows in the sibling order under the visible parent and in the position text,
        // which counts from 1.
        var rowOfB = view.uiEntries[1];
        rowOfB.gameObject.SetActive(false);
        rowOfB.gameObject.SetActive(true);
        m.UpdateCompetitorScore(b, 9);
        Assert.Same(rowOfB.transform, visible.transform.GetChild(0));
        Assert.Equal("1.", rowOfB.transform.Find("Position")!.GetComponent<Text>()!.text);
        Assert.Equal("2.", view.uiEntries[0].transform.Find("Position")!.GetComponent<Text>()!.text);
    }

    /// <summary>Competitors A, B and C in a list of two rows (of <paramref name="template"/>, or a plain row), its other rows under <paramref name="hidden"/>.</summary>
    private static (Manager_Ranking m, Transform a, Transform b, Transform c, View_Ranking view) ThreeInAListOfTwo(TestHost host, GameObject visible, GameObject hidden, View_RankingEntry? template = null)
    {
        var m = Manager();
        var a = Competitor("A");
        var b = Competitor("B");
        var c = Competitor("C");
        m.AddCompetitor(a);
        m.AddCompetitor(b);
        m.AddCompetitor(c);
        template ??= Row().row;
        template.gameObject.SetActive(false);
        var list = Designer.Spawn("List", t => t.AddComponent<View_Ranking>().With("_entryParent", visible.transform).With("_dummyParent", hidden.transform).With("_entryTemplate", template).With("_maxEntriesShown", 2));
        // These frames let the list create its rows; callers index uiEntries straight afterwards,
        // with 0 for A, 1 for B and 2 for C.
        host.Frame(2);
        return (m, a, b, c, list.GetComponent<View_Ranking>()!);
    }

    [Fact]
    public void AListLimitedToTwoShowsTheTwoLeadersAndTakesInAPasserBy()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var visible = new GameObject("Visible");
        var hidden = new GameObject("Hidden");
        var (m, a, _, c, view) = ThreeInAListOfTwo(host, visible, hidden);
        m.UpdateCompetitorScore(a, 1);
        Assert.Equal(2, visible.transform.childCount);

        // The order becomes C 5, A 1, B 0. With room for two, C's row comes in at the front, A's
        // moves down one and B's goes to the hidden parent.
        m.UpdateCompetitorScore(c, 5);
        Assert.Equal(2, visible.transform.childCount);
        Assert.Same(view.uiEntries[2].transform, visible.transform.GetChild(0));
        Assert.Same(view.uiEntries[0].transform, visible.transform.GetChild(1));
        Assert.Same(hidden.transform, view.uiEntries[1].transform.parent);
    }

    /// <summary>
    /// Counts OnDisable calls. Placed on the template before the list is spawned, it gives each
    /// cloned row a counter of its own.
    /// </summary>
    private sealed class SwitchOffCounter : Behaviour
    {
        public int offs;

        public override void OnDisable() => offs++;
    }

    [Fact]
    public void ARowThatStaysInTheListIsNotSwitchedOffWhileItsPlaceChanges()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var visible = new GameObject("Visible");
        new GameObject("Title").transform.SetParent(visible.transform, false); // not a row: stays first
        var hidden = new GameObject("Hidden");
        // Under an inactive parent a row becomes inactive too, so moving it here triggers
        // OnDisable. A row that took a detour through this parent while being reordered would
        // therefore be caught by its counter.
        hidden.SetActive(false);
        var (template, _, _) = Row();
        template.gameObject.AddComponent<SwitchOffCounter>();
        var (m, a, b, c, view) = ThreeInAListOfTwo(host, visible, hidden, template);
        m.UpdateCompetitorScore(a, 2);
        m.UpdateCompetitorScore(b, 1);
        var rowA = view.uiEntries[0];
        var rowB = view.uiEntries[1];
        var rowC = view.uiEntries[2];
        // Setting up the list may already have switched rows off, so the checks below compare with
        // these starting counts instead of zero.
        var offsA = rowA.GetComponent<SwitchOffCounter>()!.offs;
        var offsB = rowB.GetComponent<SwitchOffCounter>()!.offs;

        // C passes A (second now), and B leaves the list.
        m.UpdateCompetitorScore(c, 5);
        // Three children are the title and two rows. The title holds index 0, so the leader is at
        // index 1 and the second place at index 2.
        Assert.Equal(3, visible.transform.childCount);
        Assert.Same(rowC.transform, visible.transform.GetChild(1));
        Assert.Same(rowA.transform, visible.transform.GetChild(2));
        Assert.Same(hidden.transform, rowB.transform.parent);
        Assert.Equal(offsA, rowA.GetComponent<SwitchOffCounter>()!.offs);
        Assert.Equal(offsB + 1, rowB.GetComponent<SwitchOffCounter>()!.offs);
        Assert.Equal("2.", rowA.transform.Find("Position")!.GetComponent<Text>()!.text);
        Assert.Equal("1.", rowC.transform.Find("Position")!.GetComponent<Text>()!.text);

        // B comes back in front of A, and switched on it shows its place.
        m.UpdateCompetitorScore(b, 3);
        // With 3 points B stands between C's 5 and A's 2, which pushes A out of the two places.
        Assert.Same(rowB.transform, visible.transform.GetChild(2));
        Assert.Same(hidden.transform, rowA.transform.parent);
        Assert.Equal("2.", rowB.transform.Find("Position")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void AStarWorthOneMakesFourFiveAndGoesAndTwoCompetitorsInOneFrameArePaidOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The manager is not handed to the competitors, but it has to be in the scene before their
        // first frame.
        Manager();
        var first = new GameObject("First").AddComponent<Behaviour_IO_Ranking>().With("_myScore", 4);
        var second = new GameObject("Second").AddComponent<Behaviour_IO_Ranking>().With("_myScore", 4);
        var star = new GameObject("Star");
        var collect = star.AddComponent<Behaviour_IO_ScoreCollect>();
        var stranger = new GameObject("Stranger").AddComponent<SphereCollider>();
        host.Frame();

        // Triggers are called directly, without physics. The stranger has no Behaviour_IO_Ranking,
        // so it must neither collect the star nor use it up for the real competitors.
        collect.OnTriggerEnter(stranger);
        Assert.True(star.IsAlive());
        collect.OnTriggerEnter(first.gameObject.AddComponent<SphereCollider>());
        // This second trigger arrives before any frame has passed, so it reaches a star that has
        // already been collected. The star must remember that it has paid, or second would also
        // rise from 4 to 5.
        collect.OnTriggerEnter(second.gameObject.AddComponent<SphereCollider>());
        host.Frame();
        Assert.Equal(5, first.myScore);
        Assert.Equal(4, second.myScore);
        Assert.False(star.IsAlive());
    }

    [Fact]
    public void AnEmptyNameListWarnsAndGivesAnEmptyName()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // With no names there is nothing to pick from, and the generator must return an empty
        // string with a single warning instead of throwing.
        var list = new Data_NameList { names = [] };
        var generator = new GameObject("Names").AddComponent<Behaviour_FakeNameGenerator>().With("_fakeNamesAsset", list);
        Assert.Equal("", generator.GetRandomName());
        Assert.Single(host.log.warnings);
        // The asset gets a new array while the generator stays the same, so names have to be read
        // from the asset at each call and not kept from the first. The pick is random, hence the
        // check for membership.
        list.names = ["Ana", "Bo"];
        Assert.Contains(generator.GetRandomName(), list.names);
    }
}
