/*
 * Builds a complete character for tests and records the order of its events. Build puts all parts
 * on a template, which does not wake, wires the components to each other, and then makes one live
 * copy and looks up that copy's own components for the properties. Tests act on those properties;
 * Record, called before the action, returns a list that goes on filling as events are raised. The
 * order inside Build matters, since later components are handed the earlier ones.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

/// <summary>A character built in code as the arena templates build it: main body and collider, two rag-doll parts, stun, shield and life.</summary>
internal sealed class TestCharacter
{
    public required GameObject root;
    public required Behaviour_PRV_StunController stun;
    public required Behaviour_PRV_RagdollKnockBack ragdoll;
    public required Behaviour_PRV_Shield shield;
    public required Behaviour_GenericLife life;
    public required Rigidbody pelvis;
    public required Rigidbody chest;
    public required Collider mainCollider;

    public Behaviour_PRV_CharacterAnimationController anim => root.GetComponent<Behaviour_PRV_CharacterAnimationController>()!;

    /// <summary>Every event of the stun controller, the rag doll and the shield in the order raised; a start heard while already kickable is marked "!".</summary>
    public List<string> Record()
    {
        // The list is returned while still empty and filled by the listeners afterwards, so events
        // raised before the call are missing from it.
        var seen = new List<string>();
        // Whether the character is vulnerable is read when the event is raised. A hit start heard
        // too late thus reads "hitStart!" instead of "hitStart", while end events are left
        // unmarked.
        void On(SceneEvent e, string what) => e.AddListener(() => seen.Add(what.EndsWith("Start", StringComparison.Ordinal) && stun.vulnerable ? what + "!" : what));
        On(stun.onAnyStunStart, "anyStart");
        On(stun.onAnyStunEnd, "anyEnd");
        On(stun.onHitStunStart, "hitStart");
        On(stun.onHitStunEnd, "hitEnd");
        On(stun.onFreezeStart, "freezeStart");
        On(stun.onFreezeEnd, "freezeEnd");
        On(stun.onMagicTransformationStart, "magicStart");
        On(stun.onMagicTransformationEnd, "magicEnd");
        On(ragdoll.onKnockBack, "knockBack");
        On(ragdoll.onGetUp, "getUp");
        On(shield.onEffectStop, "shieldStop");
        return seen;
    }

    public static TestCharacter Build(string name, Vector3 at, int shieldHealth = 2)
    {
        var template = GameObject.CreateTemplate(name);
        template.transform.position = at;
        var body = template.AddComponent<Rigidbody>();
        // Keeps physics from tipping the upright capsule over.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.8f, 0f);
        template.AddComponent<Behaviour_PRV_CharacterAnimationController>();
        var life = template.AddComponent<Behaviour_GenericLife>().With("hp", 3f).With("lostHpOnCollision", true);

        // Parts on a layer of their own that never meets the main collider's.
        var pelvis = Part("Pelvis", template.transform, new Vector3(0f, 0.5f, 0f));
        // The chest hangs from the pelvis, so its 1.1 is added to the pelvis's 0.5 and it sits 1.6
        // above the root. Moving the pelvis carries it along.
        var chest = Part("Chest", pelvis.transform, new Vector3(0f, 1.1f, 0f));

        var shieldObject = new GameObject("Shield");
        shieldObject.transform.SetParent(template.transform, false);
        // Switched off before the shield component is added, so the component does not wake here
        // and the copy starts with its shield down.
        shieldObject.SetActive(false);
        var shield = shieldObject.AddComponent<Behaviour_PRV_Shield>().With("_shieldHealth", shieldHealth).With("_characterLife", life);

        // Made before the stun controller, which needs it, and both before the detectors on the
        // parts, which need the two of them.
        var ragdoll = template.AddComponent<Behaviour_PRV_RagdollKnockBack>().With("_ragdollRoot", pelvis).With("_characterCollider", capsule);
        var stun = template.AddComponent<Behaviour_PRV_StunController>().With("_shield", shield).With("_knockBack", ragdoll);
        foreach (var part in new[] { pelvis, chest })
        {
            part.gameObject.AddComponent<Behaviour_PRV_RagdollColliderKnockBackDetection>().With("_stunController", stun).With("_ragdollKnockBack", ragdoll);
        }
        var copy = EngineObject.Instantiate(template);
        // The root has a Rigidbody as well, so the parts are picked out by name below and their
        // names must stay unique.
        var parts = copy.GetComponentsInChildren<Rigidbody>(true);
        return new TestCharacter
        {
            root = copy,
            stun = copy.GetComponent<Behaviour_PRV_StunController>()!,
            ragdoll = copy.GetComponent<Behaviour_PRV_RagdollKnockBack>()!,
            shield = copy.GetComponentInChildren<Behaviour_PRV_Shield>(true)!,
            life = copy.GetComponent<Behaviour_GenericLife>()!,
            pelvis = parts.Single(p => p.name == "Pelvis"),
            chest = parts.Single(p => p.name == "Chest"),
            mainCollider = copy.GetComponent<CapsuleCollider>()!,
        };
    }

    public const int PartLayer = 14;

    /// <summary>
    /// Makes one rag-doll part in its resting state. As a kinematic trigger without gravity it
    /// follows its parent and pushes nothing until something changes those settings.
    /// </summary>
    private static Rigidbody Part(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name) { layer = PartLayer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, 0.3f, 0.3f);
        box.isTrigger = true;
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }
}
