/*
 * Exercises the two ways Behaviour_ExpressionChanger shows a facial expression: switching whole
 * objects on and off with a colour change, and fading blend shape weights on a skinned mesh.
 * Private fields are filled in through reflection before the first frame, then an expression is
 * requested by name and time is advanced. Fades last 0.5 seconds, so the tests advance 0.6 seconds
 * to see final weights and a single frame to see how a fade begins.
 */
namespace Vantaworks.Tests.misc;

public class ExpressionChangerTests
{
    /// <summary>
    /// The lookup result is used without a null check, so a field name that no longer exists stops
    /// the test with an exception.
    /// </summary>
    private static void Set(object target, string field, object? value) =>
        SerializedFields.Find(target.GetType(), field)!.SetValue(target, value);

    [Fact]
    public void AnObjectExpressionShowsItsObjectHidesTheRestAndResetsTheirColour()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var face = new GameObject("Face").AddComponent<MeshRenderer>();
        face.material.color = Color.white;
        var normal = new GameObject("Normal");
        var happy = new GameObject("Happy").AddComponent<MeshRenderer>();
        var sad = new GameObject("Sad").AddComponent<MeshRenderer>();
        // Sad starts blue, so finding it white later proves that hiding an expression also resets
        // its colour.
        sad.material.color = Color.blue;
        var changer = new GameObject("Changer").AddComponent<Behaviour_ExpressionChanger>();
        Set(changer, "_changeMaterialColor", true);
        Set(changer, "_defaultExpression", normal);
        Set(changer, "_characterDefaultRenderer", face);
        Set(changer, "_expressionObjects", new List<ExpressionObject>
        {
            new("Happy", happy.gameObject, happy, Color.yellow),
            new("Sad", sad.gameObject, sad, Color.blue),
        });
        host.Frame();
        var changes = 0;
        // Hooked up after the first frame, so the count of 1 covers the requested change and
        // nothing raised during start-up.
        changer.ExpressionChange = () => changes++;

        changer.ChangeExpressionObject("Happy");
        host.Frame(2);
        Assert.False(normal.activeSelf);
        Assert.True(happy.gameObject.activeSelf);
        Assert.False(sad.gameObject.activeSelf);
        Assert.Equal(Color.white, sad.material.color);
        // The colour of the chosen expression goes to the default renderer, which stays on the
        // face while the objects are swapped.
        Assert.Equal(Color.yellow, face.material.color);
        Assert.Equal("Happy", changer.activeExpression);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Shape 0 belongs to "Happy" and shape 1 to "Sad", in the order they are added to the head.
    /// The caller owns the host and must keep it alive while it uses the result.
    /// </summary>
    private static (Behaviour_ExpressionChanger changer, SkinnedMeshRenderer head) BlendShapeFace(TestHost host)
    {
        host.LoadEmptyScene();
        var head = new GameObject("Head").AddComponent<SkinnedMeshRenderer>();
        head.AddBlendShape(new BlendShape { name = "Smile" });
        head.AddBlendShape(new BlendShape { name = "Frown" });
        var changer = new GameObject("Changer").AddComponent<Behaviour_ExpressionChanger>();
        Set(changer, "_headSkinnedMeshs", new List<SkinnedMeshRenderer> { head });
        Set(changer, "_blenshapeAnimAnimDuration", 0.5f);
        Set(changer, "_expressionsBlendShape", new List<ExpressionBlendShape> { new("Happy", 0, Color.yellow), new("Sad", 1, Color.blue) });
        host.Frame();
        return (changer, head);
    }

    [Fact]
    public void TheBlendShapeDefaultFadesEveryWeightAboveZeroFromAHundred()
    {
        using var host = new TestHost();
        var (changer, head) = BlendShapeFace(host);
        // A weight of 30 could not reach the 90 to 100 range by fading down from where it stood,
        // so this value exposes the restart from 100.
        head.SetBlendShapeWeight(0, 30f);
        head.SetBlendShapeWeight(1, 100f);
        changer.ChangeExpressionBlendShapeDefault();
        host.Frame();
        // Both start again from 100, fading down.
        Assert.InRange(head.GetBlendShapeWeight(0), 90f, 100f);
        Assert.InRange(head.GetBlendShapeWeight(1), 90f, 100f);
        host.Advance(0.6f);
        Assert.Equal(0f, head.GetBlendShapeWeight(0));
        Assert.Equal(0f, head.GetBlendShapeWeight(1));
        Assert.Equal("Default", changer.activeExpression);
    }

    [Fact]
    public void ReselectingTheActiveExpressionStartsBothFades()
    {
        using var host = new TestHost();
        var (changer, head) = BlendShapeFace(host);
        changer.ChangeExpressionBlendShape("Happy");
        host.Advance(0.6f);
        Assert.Equal(100f, head.GetBlendShapeWeight(0));
        // Counted after the first fade has had time to end, so the difference of 2 comes from the
        // second call alone.
        var before = Tweens.activeCount;
        changer.ChangeExpressionBlendShape("Happy");
        Assert.Equal(before + 2, Tweens.activeCount);
    }

    [Fact]
    public void AnUnknownBlendShapeExpressionIsReportedAndChangesNothing()
    {
        using var host = new TestHost();
        var (changer, head) = BlendShapeFace(host);
        changer.ChangeExpressionBlendShape("Sad");
        host.Advance(0.6f);
        changer.ChangeExpressionBlendShape("Angry");
        // Gives a fade started by mistake the time to show in the weights before they are checked.
        host.Advance(0.6f);
        Assert.Equal(0f, head.GetBlendShapeWeight(0));
        Assert.Equal(100f, head.GetBlendShapeWeight(1));
        Assert.Equal("Sad", changer.activeExpression);
        Assert.Contains(host.log.warnings, w => w.Contains("'Angry'", StringComparison.Ordinal));
    }
}
