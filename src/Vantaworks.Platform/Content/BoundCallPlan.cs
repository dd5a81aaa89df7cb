namespace Vantaworks.Platform;

/// <summary>A checked designer binding: target object or component, method, and how the argument is passed.</summary>
internal sealed record BoundCallPlan(ObjectPlan target, int componentIndex, string methodName, BoundArgument mode, ValuePlan? argument);
