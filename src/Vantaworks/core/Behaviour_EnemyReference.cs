using System.Collections;

namespace Vantaworks;

/// <summary>Registers its object as one of the game manager's enemies.</summary>
public class Behaviour_EnemyReference : GameManagerRegistration
{
    public IEnumerator AddAsEnemy() => RegisterWhenManagerExists();

    protected override IEnumerator RegistrationRoutine() => AddAsEnemy();

    protected override void Register(GameManager gm) => gm.AddEnemy(transform);

    protected override void Unregister(GameManager gm) => gm.RemoveEnemy(transform);
}
