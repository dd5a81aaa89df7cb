/*
 * Checks how named vibrations are looked up, filtered by the vibration setting and recorded as
 * requests. A Behaviour_Haptic trigger passes its name to the current Manager_Haptic, which finds
 * the entry and issues a request that the tests read from Haptics.requests. That list and the
 * settings are static, so the facades are reset and the host is rebuilt around each test.
 */
using Vantaworks.Tests.core;
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.settings;

public sealed class HapticTests : IDisposable
{
    private readonly TestHost _host = new();

    public HapticTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    private static Manager_Haptic Manager(params Vibration[] vibrations) =>
        Designer.Spawn("Haptic Manager", go => go.AddComponent<Manager_Haptic>().With("_vibrations", vibrations.ToList()))
            .GetComponent<Manager_Haptic>()!;

    private static Behaviour_Haptic Trigger(string haptic) =>
        Designer.Spawn("Trigger", go => go.AddComponent<Behaviour_Haptic>().With("_haptic", haptic)).GetComponent<Behaviour_Haptic>()!;

    [Fact]
    public void TheFirstEntryOfANameIsPlayedWithItsFlagsToEveryController()
    {
        // Two entries share a name on purpose: the first in list order must win, so Failure is not
        // requested.
        Manager(new Vibration("hit", HapticType.HeavyImpact, true, false), new Vibration("hit", HapticType.Failure));
        Trigger("hit").PlayHaptic();
        var request = Assert.Single(Haptics.requests);
        // The controller id of -1 addresses every controller, and the two flags are the ones given
        // to the first entry.
        Assert.Equal((HapticType.HeavyImpact, true, false, -1, false, true),
            (request.type, request.defaultToRegularVibrate, request.alsoRumble, request.controllerId, request.plainVibration, request.played));
    }

    [Fact]
    public void WithVibrationOffRequestsReachTheLibraryAndAreIgnoredAndUnknownNamesStillFail()
    {
        var manager = Manager(new Vibration("hit", HapticType.HeavyImpact));
        VantaSettings.SwitchVibration();
        manager.PlayVibration("hit");
        manager.PlayVibration("x");
        var request = Assert.Single(Haptics.requests);
        // With vibration off the request is still recorded but marked as not played. The unknown
        // name "x" adds no request, only the error checked next.
        Assert.False(request.played);
        Assert.Equal(["Vibração x não foi encontrada ou configurada corretamente!"], _host.log.errors);

        // Back on: one plain buzz confirms it, the typed haptics play again.
        VantaSettings.SwitchVibration();
        manager.PlayVibration("hit");
        // In order: the ignored hit, the plain buzz from switching on, and the hit that plays.
        // Switching off added no entry of its own.
        Assert.Equal([(false, false), (true, true), (false, true)], Haptics.requests.Select(r => (r.plainVibration, r.played)));
    }

    [Fact]
    public void WithoutAManagerTheTriggerIsSilent()
    {
        Trigger("hit").PlayHaptic();
        Trigger("hit").PlayHaptic("x");
        Assert.Empty(Haptics.requests);
        Assert.Empty(_host.log.lines);
    }

    [Fact]
    public void ASecondManagerRemovesOnlyItsComponentAndTheFirstKeepsServing()
    {
        var first = Manager(new Vibration("hit", HapticType.LightImpact));
        var second = Manager(new Vibration("hit", HapticType.Failure));
        // The duplicate component is gone only after a frame, so it must run before the checks
        // below.
        _host.Frame();
        Assert.False(second.IsAlive());
        Assert.True(second.gameObject.IsAlive());
        Assert.Same(first, Manager_Haptic.instance);
        Trigger("hit").PlayHaptic();
        Assert.Equal(HapticType.LightImpact, Assert.Single(Haptics.requests).type);
    }
}
