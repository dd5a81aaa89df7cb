/*
 * Checks what a knock-out is worth and how it is shown: who scores, which enemies have arrows, and
 * what the end card's rows say. The first two tests build small scenes by hand and drive
 * GameManager directly, where AddEnemy and RemoveEnemy stand for an enemy's arrival and fall. The
 * last one plays Level03 with the shipped content, destroys an enemy and compares the end card
 * with colours noted beforehand.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

public class KnockOutRankingTests
{
    /// <summary>
    /// The x value is the competitor's distance from the origin, where Fallen stands, so it decides
    /// who is closest.
    /// </summary>
    private static GameObject Competitor(string name, float x)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(x, 0f, 0f);
        go.AddComponent<Behaviour_IO_Ranking>();
        return go;
    }

    [Fact]
    public void TheClosestStandingCompetitorScoresAndNobodyScoresOutsidePlay()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        new GameObject("Ranking").AddComponent<Manager_Ranking>();
        // Hears the removals first: the last knock-out wins the level before the ranking hears of it.
        new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();
        new GameObject("Knock-outs").AddComponent<Behaviour_PRV_KnockOutRanking>();
        var hero = Competitor("Hero", 10f);
        var near = Competitor("Near", 1f);
        var fallen = Competitor("Fallen", 0f);
        var gone = Competitor("Gone", 0.5f); // knocked out before: stays in the ranking, scores no more
        host.Frame(2);
        gm.SetPlayer(hero.transform);
        gm.AddEnemy(near.transform);
        gm.AddEnemy(fallen.transform);

        // Only the registration ends here; the object itself lives on, which is why the same
        // transform can be added again below.
        gm.RemoveEnemy(fallen.transform); // not in play yet
        Assert.Equal(0, near.GetComponent<Behaviour_IO_Ranking>()!.myScore);

        gm.AddEnemy(fallen.transform);
        gm.PlayGame();
        gm.RemoveEnemy(fallen.transform);
        // Measured from Fallen at 0, Near at 1 beats Hero at 10. Gone at 0.5 is closer still but
        // was never added to the game manager, so it gets nothing.
        Assert.Equal((1, 0, 0), (near.GetComponent<Behaviour_IO_Ranking>()!.myScore, gone.GetComponent<Behaviour_IO_Ranking>()!.myScore, hero.GetComponent<Behaviour_IO_Ranking>()!.myScore));

        gm.RemoveEnemy(near.transform); // the last one falls: only the hero is left standing
        Assert.Equal(GameState.Win, gm.gameState);
        Assert.Equal(1, hero.GetComponent<Behaviour_IO_Ranking>()!.myScore);
    }

    [Fact]
    public void ArrowsFollowTheEnemiesInPlayAndGoWhenTheirEnemyOrTheCausewayDoes()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        // This enemy is registered before the arrows are enabled and the next one after, so both
        // ways of getting an arrow are covered.
        gm.AddEnemy(a);
        var template = new GameObject("Arrow");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var arrowTemplate = template.AddComponent<View_IndicatorArrow>();
        template.SetActive(false);
        var holder = new GameObject("Arrows");
        // The holder stays inactive until _arrowTemplate is set, so that the component has its
        // template by the time it is enabled.
        holder.SetActive(false);
        var arrows = holder.AddComponent<Behaviour_PRV_EnemyArrows>().With("_arrowTemplate", arrowTemplate);
        host.Frame();

        holder.SetActive(true);
        gm.AddEnemy(b);
        Assert.Equal(2, arrows.arrows.Count);
        Assert.Same(b, arrows.arrows[1].TargetTransform);

        gm.RemoveEnemy(a);
        Assert.Single(arrows.arrows);
        Assert.Same(b, arrows.arrows[0].TargetTransform);

        holder.SetActive(false);
        // B is still registered here: disabling the holder alone must clear the arrows.
        Assert.Empty(arrows.arrows);
    }

    // Level03 has four enemies: one knock-out is a quarter of all there are.
    [Theory]
    [InlineData(true, "Win Ranking")]
    [InlineData(false, "Lose Ranking")]
    public void EndCardRowsKeepEveryThemeAndShareTheLevelsKnockOuts(bool win, string list)
    {
        using var host = new TestHost(seed: 5);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level03");
            var gm = PlayQuietly(host);
            host.Advance(1.5f);
            // Theme colours are noted before the knock-out, because a destroyed competitor no
            // longer has a component to read them from.
            var themes = new Dictionary<RankingEntry, Color>();
            foreach (var entry in Manager_Ranking.instance!.ranking)
            {
                var data = entry.competitorTransform.GetComponent<View_ColorChanger>()?.colorData;
                if (data is not null) themes[entry] = View_RankingEntry.ThemeColorOf(data);
            }
            Assert.Equal(4, themes.Count);

            var fallen = gm.enemiesTransform[0];
            EngineObject.Destroy(fallen.gameObject);
            host.Frame(2);
            // The point must be in the ranking before the level ends, as the end card is read only
            // after that.
            Assert.Equal(1f, Manager_Ranking.instance.ranking[0].competitorScore);
            if (win) gm.WinGame();
            else gm.LoseGame();
            host.Advance(1.5f);

            var rows = Find<View_Ranking>(list).uiEntries;
            Assert.Equal(5, rows.Count);
            foreach (var row in rows)
            {
                // There are five rows but four noted themes; the competitor without colour data is
                // skipped.
                if (!themes.TryGetValue(row.myEntry!, out var theme)) continue;
                var shown = row.GetComponent<Image>()!.color;
                Assert.True(MathF.Abs(shown.r - theme.r) + MathF.Abs(shown.g - theme.g) + MathF.Abs(shown.b - theme.b) < 0.01f,
                    $"{row.myEntry!.competitorName}{(row.myEntry.competitorTransform.IsAlive() ? "" : " (knocked out)")} shows {shown}, its theme is {theme}");
            }
            // The last Text of a row is taken as its score, so the order of the texts within a row
            // matters to this test.
            var scores = rows.Select(r => r.GetComponentsInChildren<Text>().Select(t => t.text).Last()).ToList();
            // Sorting by length puts "25%" with three characters before "0%" with two, so the
            // check covers the shares and not the order of the rows. One knock-out out of four
            // enemies gives 25%.
            Assert.Equal(new[] { "25%", "0%", "0%", "0%", "0%" }, scores.OrderByDescending(x => x.Length).ThenByDescending(x => x));
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
