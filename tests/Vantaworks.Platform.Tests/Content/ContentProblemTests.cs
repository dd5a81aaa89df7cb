namespace Vantaworks.Platform.Tests.Content;

public class ContentProblemTests
{
    [Theory]
    [InlineData("count: 3.5", "field 'count' of Behaviour_TestKinds expects a whole number, got '3.5'")]
    [InlineData("flag: yes", "field 'flag' of Behaviour_TestKinds expects true or false, got 'yes'")]
    [InlineData("mood: Furious", "field 'mood' of Behaviour_TestKinds expects one of Calm, Angry, Sleepy, got 'Furious'")]
    [InlineData("direction: [1, 2]", "field 'direction' of Behaviour_TestKinds expects [x, y, z], got '[1, 2]'")]
    [InlineData("tint: reddish", "field 'tint' of Behaviour_TestKinds expects a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1, got 'reddish'")]
    [InlineData("mask: [Default, Floor]", "field 'mask' of Behaviour_TestKinds: unknown layer 'Floor' (layers come from layers.yaml)")]
    [InlineData("sped: 3", "unknown field 'sped' of Behaviour_TestKinds (did you mean 'speed'?)")]
    [InlineData("numbers: [1, two]", "field 'numbers[1]' of Behaviour_TestKinds expects a whole number, got 'two'")]
    [InlineData("record: {label: x, cont: 2}", "unknown field 'record.cont' of Behaviour_TestKinds (did you mean 'count'?)")]
    [InlineData("other: #self", "field 'other' of Behaviour_TestKinds: an unquoted '#' starts a comment; write the reference in quotes (\"#id\")")]
    [InlineData("target: \"#self\"", "field 'target' of Behaviour_TestKinds expects Behaviour_TestTarget, but 'self' has no such component")]
    [InlineData("anchor: {ref: self, component: Behaviour_TestKinds}", "field 'anchor' of Behaviour_TestKinds expects Transform, but Behaviour_TestKinds is not one")]
    [InlineData("stage: {asset: data/Missing}", "field 'stage' of Behaviour_TestKinds refers to asset 'data/Missing', which does not exist (no data/Missing.yaml)")]
    [InlineData("cannonObject: {template: Missing}", "field 'cannonObject' of Behaviour_TestKinds refers to template 'Missing', which does not exist (no templates/Missing.yaml)")]
    [InlineData("OnScore: [{target: self, component: Behaviour_TestKinds, method: Nope}]", "field 'OnScore[0]' of Behaviour_TestKinds binds 'Nope' on 'self', but Behaviour_TestKinds has no public method 'Nope' without parameters or taking int")]
    [InlineData("OnFire: [{target: self, method: SetActive, argument: maybe}]", "field 'OnFire[0].argument' of Behaviour_TestKinds expects true or false, got 'maybe'")]
    public void AWrongFieldValueIsReportedWithFileLineAndField(string field, string expected)
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        var scene = folder.Write("scenes/Case.yaml", $"objects:\n  - id: self\n    components:\n      - type: Behaviour_TestKinds\n        {field}\n");
        Assert.Equal([$"scenes/Case.yaml:5: {expected}"], ContentValidator.Validate(scene));
    }

    [Theory]
    [InlineData("tag: Nope", "object 'self': unknown tag 'Nope' (tags come from tags.yaml)")]
    [InlineData("layer: Nowhere", "object 'self': unknown layer 'Nowhere' (layers come from layers.yaml)")]
    [InlineData("template: Missing", "object 'self' refers to template 'Missing', which does not exist (no templates/Missing.yaml)")]
    [InlineData("colour: red", "object 'self': unknown key 'colour' (an object has id, name, tag, layer, active, position, rotation, scale, template, components, children)")]
    [InlineData("position: [1, 2, x]", "field 'position' of object 'self' expects [x, y, z], got '[1, 2, x]'")]
    [InlineData("components: [{type: Transform}]", "object 'self': the transform is set with position, rotation and scale, not as a component")]
    public void AWrongObjectKeyIsReported(string line, string expected)
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        var scene = folder.Write("scenes/Case.yaml", $"objects:\n  - id: self\n    {line}\n");
        Assert.Equal([$"scenes/Case.yaml:3: {expected}"], ContentValidator.Validate(scene));
    }

    [Fact]
    public void StructuralMistakesAcrossFilesAreAllReported()
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        folder.Write("build.yaml", "scenes: [Main, Absent]\n");
        folder.Write("scenes/Main.yaml", "objects:\n  - id: a\n  - id: a\n  - template: Loop\n");
        folder.Write("templates/Loop.yaml", "children:\n  - template: Loop\n");
        folder.Write("data/Bad.yaml", "type: Data_TestStage\nwaves: [1\n");
        folder.Write("data/Orphan.yaml", "type: Data_Nope\n");
        Assert.Equal(
        [
            "build.yaml:1: scene 'Absent' does not exist (no scenes/Absent.yaml)",
            "data/Bad.yaml:3: YAML syntax error: While parsing a flow sequence, did not find expected ',' or ']'.",
            "data/Orphan.yaml:1: unknown data asset type 'Data_Nope'",
            "scenes/Main.yaml:3: duplicate id 'a' (also at line 2)",
            "scenes/Main.yaml:4: object 'Loop' refers to template 'Loop', which has errors",
            "templates/Loop.yaml:2: object 'Loop' refers to template 'Loop', which contains this object: a template cannot contain itself",
        ], ContentValidator.Validate(folder.path));
    }

    [Theory]
    [InlineData("0.6", 36, null)]
    [InlineData("-1", 0, "build.yaml:2: 'minimumAsyncLoadSeconds' expects seconds from 0 to 60, got '-1'")]
    [InlineData("soon", 0, "build.yaml:2: 'minimumAsyncLoadSeconds' expects seconds from 0 to 60, got 'soon'")]
    public void TheMinimumLoadTimeIsCountedInFramesAndCheckedAsSeconds(string seconds, int frames, string? problem)
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        folder.Write("build.yaml", $"scenes: [Main]\nminimumAsyncLoadSeconds: {seconds}\n");
        folder.Write("scenes/Main.yaml", "objects: []\n");
        Assert.Equal(problem is null ? [] : [problem], ContentValidator.Validate(folder.path));
        ContentDatabase.Load(folder.path);
        Assert.Equal(frames, SceneManager.minimumAsyncLoadFrames);
        ContentDatabase.Unload();
    }

    /// <summary>A content folder of its own for one test, removed afterwards.</summary>
    private sealed class TempContent : IDisposable
    {
        public TempContent()
        {
            path = Path.Combine(Path.GetTempPath(), "vw-content-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
        }

        public string path { get; }

        public string Write(string relative, string text)
        {
            var full = Path.Combine(path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            return full;
        }

        public void Dispose() => Directory.Delete(path, recursive: true);
    }
}
