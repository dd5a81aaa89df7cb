using System.Collections;

namespace Vantaworks;

/// <summary>Registers its object as the game manager's player. Unregistering clears whatever player is set.</summary>
public class Behaviour_PlayerReference : GameManagerRegistration
{
    public IEnumerator SetAsPlayer() => RegisterWhenManagerExists();

    protected override IEnumerator RegistrationRoutine() => SetAsPlayer();

    protected override void Register(GameManager gm) => gm.SetPlayer(transform);

    protected override void Unregister(GameManager gm) => gm.SetPlayer(null);
}
