namespace Vantaworks.Platform;

/// <summary>Marks a private field as a designer setting: content binds it by name and copies keep it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
