namespace Vantaworks.Platform;

/// <summary>A serialized value that copies itself when its object is copied, pointing references inside the copy at the copy.</summary>
public interface ISceneCloneable
{
    object CloneWithRemap(Func<EngineObject?, EngineObject?> remap);
}
