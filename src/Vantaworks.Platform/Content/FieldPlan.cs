using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>A designer field and the checked value to put in it.</summary>
internal readonly record struct FieldPlan(FieldInfo field, ValuePlan value);
