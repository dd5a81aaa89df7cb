namespace Vantaworks.Platform;

/// <summary>What a value needs while it is built: the database, and the objects built so far in its file.</summary>
internal readonly record struct BuildScope(ContentDatabase database, Dictionary<ObjectPlan, BuiltObject>? objects);
