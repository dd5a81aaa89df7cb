/*
 * Creates an event of the given type and adds its bound calls in list order, each with an argument
 * built under the same scope.
 */
namespace Vantaworks.Platform;

/// <summary>A designer-bound event: a new event of the field's type holding the bound calls.</summary>
internal sealed class EventValue : ValuePlan
{
    private readonly Type _type;
    private readonly List<BoundCallPlan> _calls;

    public EventValue(Type type, List<BoundCallPlan> calls)
    {
        _type = type;
        _calls = calls;
    }

    public override Type valueType => _type;

    public override object? Build(BuildScope scope)
    {
        var ev = (SceneEventBase)Activator.CreateInstance(_type)!;
        foreach (var call in _calls)
        {
            // Needs a scope whose objects are set: call.target selects the entry, and Pick turns
            // the component index into the call's target.
            var target = scope.objects![call.target].Pick(call.componentIndex);
            ev.AddBoundCall(new BoundCall(target, call.methodName, call.mode, call.argument?.Build(scope)));
        }
        return ev;
    }
}
