namespace Vantaworks.Platform;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (true by default).</summary>
    UseGlobal = 0,

    Ignore = 1,

    Collide = 2,
}
