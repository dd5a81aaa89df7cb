namespace Vantaworks.Platform;

/// <summary>What a layer plays: the state, how far (in lengths of its clip) and how long one cycle is.</summary>
public readonly record struct AnimatorStateInfo(int nameHash, string name, float normalizedTime, float length)
{
    public bool IsName(string stateName) => name == stateName;
}
