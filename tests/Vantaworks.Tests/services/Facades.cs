using System.Reflection;

namespace Vantaworks.Tests.services;

/// <summary>Puts the static facades back to a fresh process and runs their start-up operations the way the host does.</summary>
internal static class Facades
{
    public static void Reset()
    {
        VantaAds.ResetForTests();
        VantaIAP.ResetForTests();
        VantaPurchaseSetup.ResetForTests();
        VantaAnalytics.ResetForTests();
        VantaSettings.ResetForTests();
        VantaDebugger.ResetForTests();
        VantaSecretCode.ResetForTests();
        VantaAdmobSetup.ResetForTests();
        VantaGASetup.ResetForTests();
        VantaFBSetup.ResetForTests();
        VantaRemoteConfig.ResetForTests();
        Manager_GameReview.ResetForTests();
    }

    /// <summary>Runs the after-first-scene start-up operations of <paramref name="facade"/>, found as the host finds them.</summary>
    public static void RunStartup(Type facade)
    {
        var operations = StartupOperations.Find(StartupMoment.AfterFirstSceneLoad).Where(m => m.DeclaringType == facade).ToArray();
        Assert.NotEmpty(operations);
        foreach (var operation in operations)
        {
            try
            {
                operation.Invoke(null, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw e.InnerException;
            }
        }
    }

    /// <summary>A component whose designer fields are set before it wakes: built on a template, then copied into the scene.</summary>
    public static T Create<T>(params (string field, object? value)[] fields) where T : Component
    {
        var template = GameObject.CreateTemplate(typeof(T).Name);
        var component = template.AddComponent<T>();
        foreach (var (field, value) in fields)
        {
            var info = SerializedFields.Find(typeof(T), field) ?? throw new ArgumentException($"{typeof(T).Name} has no designer field {field}");
            info.SetValue(component, value);
        }
        return EngineObject.Instantiate(component);
    }
}
