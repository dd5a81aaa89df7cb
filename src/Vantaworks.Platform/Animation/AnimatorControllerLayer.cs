namespace Vantaworks.Platform;

/// <summary>A layer of a controller: its states, default state, transitions from any state, starting weight and optional mask of paths.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name, AnimatorState[] states, int defaultState, AnimatorStateTransition[] anyState, float defaultWeight, string[] mask)
    {
        this.name = name;
        this.states = states;
        this.defaultState = defaultState;
        this.anyState = anyState;
        this.defaultWeight = defaultWeight;
        this.mask = mask;
    }

    public string name { get; }

    public IReadOnlyList<AnimatorState> states { get; }

    public int defaultState { get; }

    public IReadOnlyList<AnimatorStateTransition> anyState { get; }

    public float defaultWeight { get; }

    /// <summary>Paths under the animator this layer drives (each with everything below it); empty drives all.</summary>
    public IReadOnlyList<string> mask { get; }

    internal AnimatorState[] _states => (AnimatorState[])states;

    internal AnimatorStateTransition[] _anyState => (AnimatorStateTransition[])anyState;

    /// <summary>The index of the state named <paramref name="stateName"/>, or −1.</summary>
    public int IndexOf(string stateName)
    {
        for (var i = 0; i < _states.Length; i++)
        {
            if (_states[i].name == stateName) return i;
        }
        return -1;
    }
}
