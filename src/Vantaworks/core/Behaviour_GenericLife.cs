namespace Vantaworks;

/// <summary>
/// Hit points with increase, decrease and death events. Contacts can cost a point each. There is
/// no upper limit and no guard once dead: every further decrease reports a death again.
/// </summary>
public class Behaviour_GenericLife : Behaviour
{
    [SerializeField] private float hp = 1f;
    [SerializeField] private bool lostHpOnCollision;
    [SerializeField] private bool destroyOnDeath;
    [SerializeField] private string requiredCollisionTag = "";

    public SceneEvent OnDeath = new();
    public SceneEvent OnIncreaseHP = new();
    public SceneEvent OnDecreaseHP = new();

    public float HP => hp;

    public void SetLostHPOnCollision(bool status) => lostHpOnCollision = status;

    /// <summary>Adds <paramref name="amount"/> (negative to hurt); a change of 0 counts as a decrease.</summary>
    public void ChangeHP(float amount)
    {
        var old = hp;
        hp = old + amount;
        if (hp > old) OnIncreaseHP.Invoke();
        else OnDecreaseHP.Invoke();
        if (hp <= 0f)
        {
            OnDeath.Invoke();
            if (destroyOnDeath) Destroy(gameObject);
        }
    }

    public void ChangeHP(float amount, bool aditive) => ChangeHP(aditive ? amount : -amount);

    public override void OnTriggerEnter(Collider other) => OnContact(other.gameObject);

    public override void OnCollisionEnter(Collision collision) => OnContact(collision.gameObject);

    private void OnContact(GameObject other)
    {
        if (!lostHpOnCollision) return;
        if (!string.IsNullOrEmpty(requiredCollisionTag) && !other.CompareTag(requiredCollisionTag)) return;
        ChangeHP(-1f);
    }
}
