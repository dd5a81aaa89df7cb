/*
 * Checks the purchase dialog as scene objects: what it shows, how its buttons answer, and what
 * happens when it is destroyed. The constructor opens one in an empty scene, so a test starts with
 * the question already asked and finds the answers in _answers. The dialog is looked up by name on
 * each access, so a null result means it is gone.
 */
namespace Vantaworks.Platform.Tests.Services;

public sealed class PurchaseDialogTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<bool> _answers = [];

    public PurchaseDialogTests()
    {
        _host.LoadEmptyScene();
        new PurchaseDialog().Ask(new PurchasePrice("com.vantaworks.parrivo.no.ads", "No Ads", 2.99m, "USD"), _answers.Add);
    }

    public void Dispose() => _host.Dispose();

    private static GameObject? dialog => GameObject.Find(PurchaseDialog.ObjectName);

    private static Button ButtonNamed(string name) => dialog!.GetComponentsInChildren<Button>().Single(b => b.name == name);

    [Fact]
    public void TheDialogShowsTheProductAndItsPriceOverEverything()
    {
        var texts = dialog!.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains("Buy No Ads?", texts);
        Assert.Contains("2.99 USD", texts);
        Assert.True(dialog.GetComponent<Canvas>()!.sortingOrder >= short.MaxValue);
    }

    [Theory]
    [InlineData("Buy", true)]
    [InlineData("Cancel", false)]
    public void EachButtonAnswersOnceAndClosesTheDialog(string button, bool expected)
    {
        ButtonNamed(button).Click();
        // Clicks again before a frame has passed, while the dialog can still be found; the second
        // click must not add an answer.
        ButtonNamed(button).Click();
        _host.Frame();
        Assert.Equal([expected], _answers);
        Assert.Null(dialog);
    }

    [Fact]
    public void TheDialogSurvivesASceneLoadAndCountsAsCancelledWhenDestroyedUnanswered()
    {
        _host.LoadEmptyScene("Other");
        Assert.NotNull(dialog);
        Assert.Empty(_answers);
        // Destruction without a click must still answer, with false, so that the asker isn't left
        // waiting.
        EngineObject.DestroyImmediate(dialog);
        Assert.Equal([false], _answers);
    }
}
