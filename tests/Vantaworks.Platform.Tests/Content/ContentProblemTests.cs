/*
 * Writes small content folders into the temporary directory, runs ContentValidator over one file
 * or a whole folder, and compares the problems it returns with expected texts. The tests share a
 * pattern: a TestHost, a TempContent that deletes its folder on disposal, then writing and
 * validating. A problem reads as a path relative to the content folder, a line number and a
 * message, so the layout of the text a test writes decides which line it must expect. Cases that
 * expect no problem make sure that valid content is still accepted.
 */
namespace Vantaworks.Platform.Tests.Content;

public class ContentProblemTests
{
    /// <summary>
    /// The number cases separate three limits. 1e20 fits a float but passes the limit of 1000000;
    /// 1e39 is a number but beyond float, whose largest value is about 3.4e38; 1e999 is too large
    /// even for a double, so it is reported as no number at all, like .inf and .nan. For whole
    /// numbers, 2147483648 is one more than the largest int, and twenty nines are more than a long
    /// can hold.
    /// </summary>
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
    [InlineData("speed: 1e39", "field 'speed' of Behaviour_TestKinds expects float, but '1e39' is out of its range")]
    [InlineData("speed: .inf", "field 'speed' of Behaviour_TestKinds expects a number, got '.inf'")]
    [InlineData("ratio: -.Inf", "field 'ratio' of Behaviour_TestKinds expects a number, got '-.Inf'")]
    [InlineData("ratio: .nan", "field 'ratio' of Behaviour_TestKinds expects a number, got '.nan'")]
    [InlineData("ratio: 1e999", "field 'ratio' of Behaviour_TestKinds expects a number, got '1e999'")]
    [InlineData("speed: 1e20", "field 'speed' of Behaviour_TestKinds goes past ±1000000, got '1e20'")]
    [InlineData("count: 2147483648", "field 'count' of Behaviour_TestKinds expects int, but '2147483648' is out of its range")]
    [InlineData("big: 99999999999999999999", "field 'big' of Behaviour_TestKinds expects long, but '99999999999999999999' is out of its range")]
    [InlineData("direction: [0, 1e39, 0]", "field 'direction' of Behaviour_TestKinds expects float, but '1e39' is out of its range")]
    [InlineData("count: \"a\\nb\\u2028c\"", "field 'count' of Behaviour_TestKinds expects a whole number, got 'a\\nb\\u2028c'")]
    [InlineData("count: \"abcdefghijabcdefghijabcdefghijabcdefghijabcdef\"", "field 'count' of Behaviour_TestKinds expects a whole number, got 'abcdefghijabcdefghijabcdefghijabcdefghij…'")]
    [InlineData("OnFire: [{target: self, method: SetActive, argument: maybe}]", "field 'OnFire[0].argument' of Behaviour_TestKinds expects true or false, got 'maybe'")]
    public void AWrongFieldValueIsReportedWithFileLineAndField(string field, string expected)
    {
        using var host = new TestHost();
        // This folder has no layers.yaml, which is why the mask case finds Floor unknown although
        // the shared fixtures define it. Default needs no such file and passes.
        using var folder = new TempContent();
        var scene = folder.Write("scenes/Case.yaml", $"objects:\n  - id: self\n    components:\n      - type: Behaviour_TestKinds\n        {field}\n");
        Assert.Equal([$"scenes/Case.yaml:5: {expected}"], ContentValidator.Validate(scene));
    }

    /// <summary>
    /// The limit depends on the key: scale stops at 1000 and position at 1000000, in both
    /// directions, so -2e6 is refused too. A position of 1e40 passes that limit as well, but is
    /// reported as out of range for a float, so that check comes first. Scale may be a single
    /// number, as 5000 is refused for its size and not for its form.
    /// </summary>
    [Theory]
    [InlineData("tag: Nope", "object 'self': unknown tag 'Nope' (tags come from tags.yaml)")]
    [InlineData("layer: Nowhere", "object 'self': unknown layer 'Nowhere' (layers come from layers.yaml)")]
    [InlineData("template: Missing", "object 'self' refers to template 'Missing', which does not exist (no templates/Missing.yaml)")]
    [InlineData("colour: red", "object 'self': unknown key 'colour' (an object has id, name, tag, layer, active, position, rotation, scale, template, components, children)")]
    [InlineData("position: [1, 2, x]", "field 'position' of object 'self' expects [x, y, z], got '[1, 2, x]'")]
    [InlineData("components: [{type: Transform}]", "object 'self': the transform is set with position, rotation and scale, not as a component")]
    [InlineData("scale: .nan", "field 'scale' of object 'self' expects a number, got '.nan'")]
    [InlineData("scale: 5000", "field 'scale' of object 'self' goes past ±1000, got '5000'")]
    [InlineData("position: [1, -2e6, 0]", "field 'position' of object 'self' goes past ±1000000, got '-2e6'")]
    [InlineData("position: [1, 2, 1e40]", "field 'position' of object 'self' expects float, but '1e40' is out of its range")]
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
        // The template has itself as a child, so building it would never end. The mistake is
        // reported here and once more at the scene that uses the template.
        folder.Write("templates/Loop.yaml", "children:\n  - template: Loop\n");
        // The list is never closed, so this file ends in a syntax error, yet the other files must
        // still be checked.
        folder.Write("data/Bad.yaml", "type: Data_TestStage\nwaves: [1\n");
        folder.Write("data/Orphan.yaml", "type: Data_Nope\n");
        // The problems come sorted by path and then by line, not in the order in which the files
        // were written.
        Assert.Equal(
        [
            "build.yaml:1: scene 'Absent' does not exist (no scenes/Absent.yaml)",
            "data/Bad.yaml:2: YAML syntax error: While parsing a flow sequence, did not find expected ',' or ']'.",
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
        // Loading goes ahead even when validation has found a problem, because a bad value must
        // leave the minimum at 0 frames and not stop the load.
        ContentDatabase.Load(folder.path);
        // 0.6 seconds become 36 frames, which is 60 frames to the second.
        Assert.Equal(frames, SceneManager.minimumAsyncLoadFrames);
        // Unloaded by hand, since no ContentFixtures does it in this test.
        ContentDatabase.Unload();
    }

    /// <summary>Fields a component declares required are reported missing, empty or malformed, on the component's line or the value's.</summary>
    [Theory]
    [InlineData("code: beef, origin: \"#self\"", "field 'stages' of Behaviour_TestRequired is required, but it is missing")]
    [InlineData("stages: [], code: beef, origin: \"#self\"", "field 'stages' of Behaviour_TestRequired is required, got '[]'")]
    [InlineData("stages: [1], code: ABCD, origin: \"#self\"", "field 'code' of Behaviour_TestRequired expects (four hexadecimal digits), got 'ABCD'")]
    [InlineData("stages: [1], code: beef, origin: ~", "field 'origin' of Behaviour_TestRequired is required, got nothing")]
    [InlineData("stages: [1], code: beef, origin: \"#self\"", null)]
    public void ARequiredFieldMustBeSet(string fields, string? expected)
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        var scene = folder.Write("scenes/Case.yaml", $"objects:\n  - id: self\n    components:\n      - {{type: Behaviour_TestRequired, {fields}}}\n");
        // An empty list and a null, written ~, count as not set, just as an absent field does, but
        // each has its own wording. For code the letter case matters: beef passes and ABCD does
        // not.
        var problems = ContentValidator.Validate(scene);
        if (expected is null) Assert.Empty(problems);
        else Assert.Equal([$"scenes/Case.yaml:4: {expected}"], problems);
    }

    /// <summary>A link out of the content folder is named, not followed; nothing above the folder is read.</summary>
    [Fact]
    public void ALinkOutOfTheContentFolderIsAProblemAndIsNotRead()
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        using var outside = new TempContent();
        folder.Write("build.yaml", "scenes: []\n");
        // The unknown key colour is bait: if this file were read, its problem would join the list
        // and the exact comparison below would fail.
        var secret = outside.Write("scenes/Secret.yaml", "objects: [{id: a, colour: red}]\n");
        // The scenes folder must exist before a link can be put into it. The templates folder must
        // not, because the second link takes that name.
        Directory.CreateDirectory(Path.Combine(folder.path, "scenes"));
        File.CreateSymbolicLink(Path.Combine(folder.path, "scenes", "Secret.yaml"), secret);
        Directory.CreateSymbolicLink(Path.Combine(folder.path, "templates"), Path.Combine(outside.path, "scenes"));
        Assert.Equal(
        [
            "scenes/Secret.yaml:1: is a link out of the content folder; it is not read",
            "templates/:1: is a link out of the content folder; it is not read",
        ], ContentValidator.Validate(folder.path));
        // Asking for the linked file directly must give the same refusal as meeting it while
        // checking the folder.
        Assert.Equal(["scenes/Secret.yaml:1: is a link out of the content folder; it is not read"], ContentValidator.Validate(Path.Combine(folder.path, "scenes", "Secret.yaml")));
    }

    /// <summary>A text resource a loader declared is checked against its shape, with lines.</summary>
    [Theory]
    [InlineData("{\"products\": [{\"id\": \"a\", \"price\": 1}]}", null)]
    [InlineData("[1, 2]", "resources/Vantaworks/IAPPrices.json:1: IAPPrices.json is an object of PurchasePriceFile fields, got '[1, 2]'")]
    [InlineData("{\"currency\": \"USD\"}", "resources/Vantaworks/IAPPrices.json:1: field 'products' of PurchasePriceFile is required, but it is missing")]
    [InlineData("{\"products\": [\n  {\"id\": \"a\"}]}", "resources/Vantaworks/IAPPrices.json:2: field 'products[0].price' of PurchasePriceFile is required, but it is missing")]
    [InlineData("{\"products\": [\n  {\"id\": \"a\", \"price\": \"cheap\"}]}", "resources/Vantaworks/IAPPrices.json:2: field 'products[0].price' of PurchasePriceFile expects a number, got 'cheap'")]
    [InlineData("{\"products\": [", "resources/Vantaworks/IAPPrices.json:1: YAML syntax error")]
    public void ThePriceListIsCheckedAgainstWhatTheStoreReads(string json, string? expected)
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        folder.Write("build.yaml", "scenes: []\n");
        // In the two-line cases the faulty product stands on the second line, so the expected 2
        // shows that a problem carries the line of the value and not the start of the file.
        var file = folder.Write("resources/Vantaworks/IAPPrices.json", json);
        // JSON is read by the YAML parser, which is why a cut-off file is reported as a YAML
        // syntax error.
        var problems = ContentValidator.Validate(folder.path);
        if (expected is null) Assert.Empty(problems);
        else Assert.StartsWith(expected, Assert.Single(problems));
        // The file checked alone must give the same problems as the whole folder, so the declared
        // shape has to be found from the file's path as well.
        Assert.Equal(problems, ContentValidator.Validate(file));
    }

    /// <summary>Nesting that would exhaust the stack is stopped where it passes the limit, on a line of the file.</summary>
    [Theory]
    [InlineData("yaml")]
    [InlineData("children")]
    [InlineData("templates")]
    public void NestingPastTheLimitIsAProblemAtItsLine(string kind)
    {
        using var host = new TestHost();
        using var folder = new TempContent();
        string scene;
        // The line on which the problem must be, or -1 where only a line that exists in the file
        // is asked for.
        int expectedLine;
        var text = new System.Text.StringBuilder("objects:\n");
        switch (kind)
        {
            case "yaml":
                // 50,000 nested flow lists, as a hostile or broken file might hold.
                text.Append("  - id: a\n    position: ").Append('[', 50_000).Append(']', 50_000).Append('\n');
                scene = folder.Write("scenes/Deep.yaml", text.ToString());
                // The lines before it are objects and id, and all 100,000 brackets are on the
                // third.
                expectedLine = 3;
                break;
            case "children":
                // Each level is two lines: "- name" and "children:".
                var indent = "  ";
                // The indent grows with each level, so the file's size grows with the square of
                // this count: 4000 levels already make about 64 million characters.
                for (var i = 0; i < 4000; i++)
                {
                    text.Append(indent).Append("- name: n").Append(i).Append('\n').Append(indent).Append("  children:\n");
                    // Four more columns for each level: two to get inside the list item and two
                    // for the list under its children key.
                    indent += "    ";
                }
                scene = folder.Write("scenes/Deep.yaml", text.ToString());
                expectedLine = -1;
                break;
            default:
                // T0 to T199 each hold the next template and T200 ends the chain, so every
                // reference can be resolved and no file is deep in itself. Only the length of the
                // chain is left to complain about.
                for (var i = 0; i < 200; i++) folder.Write($"templates/T{i}.yaml", $"name: t{i}\nchildren:\n  - template: T{i + 1}\n");
                folder.Write("templates/T200.yaml", "name: last\n");
                scene = folder.Write("scenes/Deep.yaml", "objects:\n  - template: T0\n");
                expectedLine = -1;
                break;
        }
        var problems = ContentValidator.Validate(scene);
        Assert.NotEmpty(problems);
        // A problem may be in a template and not in the scene, so its line is checked against the
        // length of the file that it names.
        foreach (var p in problems)
        {
            // The path is relative and holds no colon, so the first part is the file and the
            // second the line.
            var parts = p.Split(':');
            var lines = File.ReadAllLines(Path.Combine(folder.path, parts[0])).Length;
            Assert.InRange(int.Parse(parts[1]), 1, lines);
        }
        // Either word will do, so the three kinds of nesting need not share one wording.
        Assert.Contains(problems, p => p.Contains("deep") || p.Contains("chain"));
        if (expectedLine > 0) Assert.StartsWith($"scenes/Deep.yaml:{expectedLine}: nested more than", problems[0]);
    }

    /// <summary>A content folder of its own for one test, removed afterwards.</summary>
    private sealed class TempContent : IDisposable
    {
        public TempContent()
        {
            // The random name keeps tests that run at the same time out of each other's folders.
            path = Path.Combine(Path.GetTempPath(), "vw-content-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
        }

        public string path { get; }

        /// <summary>
        /// Makes the parent folders as needed, replaces a file already there, and returns the full
        /// path so that a test can pass it straight to the validator.
        /// </summary>
        public string Write(string relative, string text)
        {
            var full = Path.Combine(path, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            return full;
        }

        /// <summary>
        /// Recursive, because deleting a folder that still holds files would otherwise throw.
        /// </summary>
        public void Dispose() => Directory.Delete(path, recursive: true);
    }
}
