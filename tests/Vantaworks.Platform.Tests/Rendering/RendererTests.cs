/*
 * Checks the state that renderers hand to drawing: materials, the list of live renderers, blend
 * shapes, and the camera pose set by a virtual camera. A renderer shares its material until its
 * material property is first read, which gives it a copy of its own, while sharedMaterial and
 * color read without copying. RenderList holds the renderers that are live and enabled, so the
 * tests switch objects on and off and look there.
 */
namespace Vantaworks.Platform.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void MaterialIsCopiedOnFirstUseAndSharedMaterialStaysShared()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var shared = new Material(Color.white, "Paint");
        var a = Primitives.Create(PrimitiveType.Cube, "A").GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "B").GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // Reading the colour does not copy.
        Assert.Equal(Color.white, a.color);
        Assert.False(a.hasOwnMaterial);

        // Reading material makes the copy, so the red goes to that copy alone. From then on
        // sharedMaterial of this renderer returns the copy too.
        a.material.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.NotSame(shared, a.sharedMaterial);
        // A second read must not copy again, or earlier changes would be lost with each access.
        Assert.Same(a.material, a.material);
        Assert.Equal(Color.red, a.color);

        // Offsets are kept under each texture name, and mainTextureOffset reads the one stored as
        // "_MainTex". The shared material keeps its zero offset.
        a.material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0f));
        a.material.SetTextureOffset("_DetailTex", new Vector2(0f, 2f));
        Assert.Equal(new Vector2(0.25f, 0f), a.material.mainTextureOffset);
        Assert.Equal(new Vector2(0f, 2f), a.material.GetTextureOffset("_DetailTex"));
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));

        // Writing the shared one reaches every renderer still using it.
        b.sharedMaterial!.color = Color.blue;
        Assert.Equal(Color.blue, b.color);
        Assert.Equal(Color.red, a.color);
    }

    [Fact]
    public void ACopiedObjectMakesItsOwnMaterialInstance()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var original = Primitives.Create(PrimitiveType.Sphere, Color.green, "Ball");
        var copy = EngineObject.Instantiate(original);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;

        // The copy starts out green like the original, so its first material access has to split
        // the two before yellow is written.
        copyRenderer.material.color = Color.yellow;

        Assert.Equal(Color.green, original.GetComponent<MeshRenderer>()!.color);
        Assert.Equal(Color.yellow, copyRenderer.color);
        Assert.Equal(PrimitiveType.Sphere, copyRenderer.mesh);
    }

    [Fact]
    public void RenderersAreListedOnlyWhileLiveAndEnabled()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var go = Primitives.Create(PrimitiveType.Capsule);
        var r = go.GetComponent<MeshRenderer>()!;
        Assert.Contains(r, RenderList.renderers);

        r.enabled = false;
        Assert.DoesNotContain(r, RenderList.renderers);
        r.enabled = true;
        go.SetActive(false);
        Assert.DoesNotContain(r, RenderList.renderers);
        go.SetActive(true);
        Assert.True(r.isVisible);

        // Objects under a template are not live, so this renderer stays off the list although it
        // is itself enabled.
        var template = GameObject.CreateTemplate("Template");
        var hidden = template.AddComponent<MeshRenderer>();
        Assert.DoesNotContain(hidden, RenderList.renderers);

        EngineObject.Destroy(go);
        // Destruction is completed by the frame, so the list is read only after it.
        host.Frame();
        Assert.DoesNotContain(r, RenderList.renderers);
        // The template still exists here, so an empty list also shows that its renderer was never
        // added.
        Assert.Empty(RenderList.renderers);
    }

    [Fact]
    public void BlendShapeWeightsAreKeptInRangeAndMorphThePart()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var eye = new GameObject("Eye").AddComponent<SkinnedMeshRenderer>();
        // The returned index is the shape's place in the order of adding: "Squint" is 0 and
        // "Raise" is 1.
        var squint = eye.AddBlendShape(new BlendShape { name = "Squint", scaleDelta = new Vector3(0f, -0.8f, 0f) });
        eye.AddBlendShape(new BlendShape { name = "Raise", positionDelta = new Vector3(0f, 0.2f, 0f) });

        eye.SetBlendShapeWeight(squint, 50f);
        // Weights run from 0 to 100, so 250 is kept as 100.
        eye.SetBlendShapeWeight(1, 250f);
        Assert.Equal(50f, eye.GetBlendShapeWeight(squint));
        Assert.Equal(100f, eye.GetBlendShapeWeight(1));
        Assert.Equal(1, eye.GetBlendShapeIndex("Raise"));

        var m = eye.morph;
        // Squint at half weight changes the Y scale by half of -0.8, so 1 - 0.4 = 0.6. Raise at
        // full weight moves the part by the whole 0.2, which the squint does not shrink.
        Assert.Equal(0.6f, m.M22, 4);
        Assert.Equal(0.2f, m.M42, 4);

        // Setting index 5 and reading index -1 are both out of range: each logs one error, and the
        // read gives 0.
        eye.SetBlendShapeWeight(5, 10f);
        Assert.Equal(0f, eye.GetBlendShapeWeight(-1));
        Assert.Equal(2, host.log.errors.Count);
    }

    [Fact]
    public void VirtualCameraFollowsItsTargetAndShakesOnlyWithGain()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var target = new GameObject("Player").transform;
        var rig = new GameObject("Rig");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.follow = target;
        vcam.lookAt = target;
        vcam.followOffset = new Vector3(0f, 6f, -8f);
        vcam.fieldOfView = 45f;
        var noise = rig.AddComponent<CameraNoise>();
        noise.amplitudeGain = 0f;

        host.Frame();
        // The first frame puts the camera straight at target plus offset, with no damping from
        // where it was before.
        CameraTests.AssertNear(new Vector3(0f, 6f, -8f), cam.transform.position);
        CameraTests.AssertNear(Vector3.Normalize(new Vector3(0f, -6f, 8f)), cam.transform.forward);
        Assert.Equal(45f, cam.fieldOfView);

        // Damped: it lags behind a moved target, then catches up.
        target.position = new Vector3(4f, 0f, 0f);
        host.Frame();
        // After one frame X must have left 0 without having reached 4. The three seconds that
        // follow are enough to come within 0.01.
        Assert.InRange(cam.transform.position.X, 0.01f, 3.9f);
        host.Advance(3f);
        CameraTests.AssertNear(new Vector3(4f, 6f, -8f), cam.transform.position, 1e-2f);

        noise.amplitudeGain = 2f;
        host.Frame(3);
        // The shake is added to the camera only. The rig keeps the steady pose, so the distance
        // between them is the shake itself, and with the gain back at 0 it is gone after one
        // frame.
        Assert.True(Vector3.Distance(cam.transform.position, rig.transform.position) > 1e-4f);
        noise.amplitudeGain = 0f;
        host.Frame();
        CameraTests.AssertNear(rig.transform.position, cam.transform.position);
    }
}
