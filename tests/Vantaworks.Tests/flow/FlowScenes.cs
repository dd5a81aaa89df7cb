namespace Vantaworks.Tests.flow;

using static Vantaworks.Tests.core.Designer;

/// <summary>Empty scenes by name and scene sequence managers set up as a designer would.</summary>
internal static class FlowScenes
{
    public static void Register(params string[] names)
    {
        foreach (var n in names) SceneManager.RegisterScene(n, static _ => { });
    }

    /// <summary>A manager in the active scene, woken and started with its fields in place.</summary>
    public static Manager_Scene NewManager(TestHost host, string prefix, Manager_Scene.MenuMode mode, bool canRepeatTutorial, params SceneSequence[] sequences)
    {
        var go = new GameObject("Scene Manager");
        go.SetActive(false);
        var m = go.AddComponent<Manager_Scene>()
            .With("_saveKEY", prefix)
            .With("_menuMode", mode)
            .With("canRepeatTutorial", canRepeatTutorial);
        m._currentMenuSceneName = "Menu";
        m._sceneSequences.AddRange(sequences);
        go.SetActive(true);
        host.Frame();
        return m;
    }
}
