/*
 * Copies the shipped content to a temporary folder each round, damages one YAML file with Mutate
 * and has ContentValidator judge the result. For a rejection, CheckProblem tests the form and
 * place of each message; accepted scenes, templates and data go on to RunScene. Failures are
 * gathered with their round, seed and damage, and asserted together at the end. One random
 * generator drives every choice, so adding or removing a single draw changes all the rounds after
 * it.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Parrivo.Tests;

/// <summary>
/// Damages the shipped content the ways designers and disks do, and holds validate to its word:
/// it never crashes, every rejection is "path:line: message" on a line of a file that exists, and
/// every scene it accepts runs 120 frames without an error line.
/// The seed is fixed; PARRIVO_FUZZ_ROUNDS=5000 (and PARRIVO_FUZZ_SEED=n) runs a longer campaign.
/// </summary>
public partial class ContentFuzzTests
{
    private const int DefaultRounds = 150;

    /// <summary>
    /// These sit around the limits of the number types: 3e38 still fits a float, 1e39 only a
    /// double, 1e400 neither; 2147483648 is one past int, and the last is one below long.
    /// </summary>
    private static readonly string[] Huge = ["3e38", "1e30", "1e39", "-1e39", "1e300", "1e400", "99999999999999999999", "2147483648", "-9223372036854775809"];
    private static readonly string[] NonFinite = [".inf", "-.inf", ".nan", ".NaN", "+.Inf"];
    /// <summary>
    /// Some of these may suit the field they land in, "hello" in a text field for instance; the
    /// round then counts as accepted and the content has to run.
    /// </summary>
    private static readonly string[] WrongTypes = ["{a: 1}", "[1, 2]", "hello", "\"\"", "~", "true", "[[1], {b: 2}]", "{ref: nosuch}", "{template: NoSuchTemplate}", "{asset: data/nosuch}"];

    /// <summary>
    /// The lookarounds take whole numbers only: 1.8 matches as one, while the digits of Level01 or
    /// #80 do not match.
    /// </summary>
    [GeneratedRegex(@"(?<![\w.#])-?\d+(\.\d+)?(?![\w.])")]
    private static partial Regex Number();

    /// <summary>
    /// Takes what follows a colon and one whitespace character, up to a comma, closing bracket or
    /// line end: "{ref: Runner, x: 2}" offers "Runner" and "2". Values that open a map or list are
    /// passed over.
    /// </summary>
    [GeneratedRegex(@"(?<=:\s)[^\s{\[\]#][^\n,}\]]*")]
    private static partial Regex ScalarValue();

    /// <summary>
    /// Spaces belong to the match because object names contain them, as in "Cannon Pool".
    /// </summary>
    [GeneratedRegex(@"(?<=\b(ref|target|id):\s)[\w ]+")]
    private static partial Regex IdValue();

    [GeneratedRegex(@"^(?<path>[^:\n]+):(?<line>\d+): (?<message>[^\n]+)$")]
    private static partial Regex ProblemLine();

    [Fact]
    public void DamagedContentIsRejectedWhereItIsDamagedOrRuns()
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("PARRIVO_FUZZ_ROUNDS"), out var r) ? r : DefaultRounds;
        var seed = int.TryParse(Environment.GetEnvironmentVariable("PARRIVO_FUZZ_SEED"), out var s) ? s : 9;
        var rng = new System.Random(seed);
        var shipped = ContentTests.ShippedContent;
        // Sorted, with forward slashes, because the order of GetFiles is not guaranteed and a seed
        // must pick the same file on every machine.
        var files = Directory.GetFiles(shipped, "*.yaml", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(shipped, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
        var failures = new List<string>();
        int accepted = 0, rejected = 0, ran = 0;
        var work = Path.Combine(Path.GetTempPath(), "parrivo-fuzz-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (var round = 0; round < rounds && failures.Count < 5; round++)
            {
                // Starts from an undamaged copy, so a round's result comes from its own mutation
                // alone.
                if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
                CopyFolder(shipped, work);
                var target = files[rng.Next(files.Length)];
                var path = Path.Combine(work, target);
                var original = File.ReadAllText(path);
                var (mutated, how) = Mutate(original, rng);
                File.WriteAllBytes(path, mutated);
                var context = $"round {round} (seed {seed}): {how} in {target}";

                IReadOnlyList<string> problems;
                // This host is disposed before RunScene makes its own, also when the catch block
                // continues with the next round.
                using (new TestHost())
                {
                    try
                    {
                        problems = ContentValidator.Validate(work);
                    }
                    catch (Exception e)
                    {
                        failures.Add($"{context}: validate threw {e}");
                        continue;
                    }
                }
                if (problems.Count > 0)
                {
                    rejected++;
                    foreach (var p in problems)
                    {
                        if (CheckProblem(work, p) is { } why) failures.Add($"{context}: {why}: {p}");
                    }
                    continue;
                }
                accepted++;
                // A damaged scene is run itself. For a template or data file the name stays null
                // and RunScene draws a build scene; other files, such as tags.yaml, are only
                // validated.
                var scene = target.StartsWith("scenes/", StringComparison.Ordinal) ? Path.GetFileNameWithoutExtension(target) : null;
                if (scene is not null || target.StartsWith("templates/", StringComparison.Ordinal) || target.StartsWith("data/", StringComparison.Ordinal))
                {
                    ran++;
                    if (RunScene(work, scene, rng) is { } error) failures.Add($"{context}: accepted, but running it: {error}");
                }
            }
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
        Console.WriteLine($"content fuzz: seed {seed}, {rounds} rounds, {rejected} rejected, {accepted} accepted, {ran} run for 120 frames, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Why a problem line breaks the rules, or null.</summary>
    private static string? CheckProblem(string folder, string problem)
    {
        var m = ProblemLine().Match(problem);
        if (!m.Success) return "not one 'path:line: message' line";
        var file = Path.Combine(folder, m.Groups["path"].Value);
        if (!File.Exists(file)) return "names no file";
        var text = File.ReadAllText(file);
        var lines = Math.Max(1, text.EndsWith('\n') ? text.Split('\n').Length - 1 : text.Split('\n').Length);
        var line = long.Parse(m.Groups["line"].Value);
        return line >= 1 && line <= lines ? null : $"line {line} is outside the file's {lines}";
    }

    /// <summary>Loads the content and runs the scene (a random build scene when null) 120 frames; the error, or null.</summary>
    private static string? RunScene(string folder, string? scene, System.Random rng)
    {
        // Disposed when the method returns, which is after the finally block has unloaded the
        // content.
        using var host = new TestHost(seed: 7);
        ContentDatabase.Load(folder);
        try
        {
            scene ??= SceneManager.buildScenes[rng.Next(SceneManager.buildScenes.Count)];
            SceneManager.LoadScene(scene);
            // A load that leaves another scene active is reported here with the log, before frames
            // are spent on the wrong scene.
            if (SceneManager.GetActiveScene().name != scene) return $"scene {scene} did not load: {string.Join(" | ", host.log.errors)}";
            host.Frame(120);
            return host.log.errors.Count == 0 ? null : $"scene {scene}: {string.Join(" | ", host.log.errors.Take(3))}";
        }
        catch (Exception e)
        {
            return $"scene {scene} threw {e.GetType().Name}: {e.Message}";
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    /// <summary>
    /// Returns bytes, not text, because a cut or stray bytes can leave invalid UTF-8, which a
    /// string could not carry to the disk unchanged.
    /// </summary>
    private static (byte[] bytes, string how) Mutate(string text, System.Random rng)
    {
        string Pick(string[] from) => from[rng.Next(from.Length)];
        // Replaces one randomly chosen match. Without a match the text comes back unchanged and
        // the description says so; that round tests intact content. The replacement is drawn only
        // when there is a match.
        string ReplaceOne(Regex regex, Func<Match, string> with, string what, out string how)
        {
            var matches = regex.Matches(text);
            if (matches.Count == 0)
            {
                how = "no " + what;
                return text;
            }
            var m = matches[rng.Next(matches.Count)];
            var replacement = with(m);
            how = $"{what} '{m.Value}' -> '{replacement}' at offset {m.Index}";
            return text[..m.Index] + replacement + text[(m.Index + m.Length)..];
        }
        string how;
        switch (rng.Next(9))
        {
            case 0:
                return (Utf8(ReplaceOne(Number(), _ => Pick(Huge), "number to huge", out how)), how);
            case 1:
                return (Utf8(ReplaceOne(Number(), _ => Pick(NonFinite), "number to non-finite", out how)), how);
            case 2:
                return (Utf8(ReplaceOne(Number(), m => m.Value.StartsWith('-') ? m.Value[1..] : "-" + m.Value, "number negated", out how)), how);
            case 3:
            {
                // Half the draws nest 100 to 139 deep, the rest 20,000. A stack overflow cannot be
                // caught in .NET, so unbounded recursion in the parser would end the test process
                // instead of adding a failure.
                var depth = rng.Next(2) == 0 ? rng.Next(100, 140) : 20_000;
                return (Utf8(ReplaceOne(ScalarValue(), m => new string('[', depth) + m.Value + new string(']', depth), $"value nested {depth} deep", out how)), how);
            }
            case 4:
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                // Cut 0 leaves an empty file and the full length leaves it whole; a cut between
                // can split a multi-byte character.
                var cut = rng.Next(bytes.Length + 1);
                return (bytes[..cut], $"cut at byte {cut} of {bytes.Length}");
            }
            case 5:
                return (Utf8(ReplaceOne(ScalarValue(), _ => Pick(WrongTypes), "value to wrong type", out how)), how);
            case 6:
            {
                var ids = IdValue().Matches(text).Select(m => m.Value).Distinct().ToArray();
                // An id from the same file makes duplicates or references to the wrong object;
                // "nosuch" makes references to nothing. A file without ids always gets the latter.
                var other = ids.Length > 0 && rng.Next(2) == 0 ? ids[rng.Next(ids.Length)] : "nosuch" + rng.Next(100);
                return (Utf8(ReplaceOne(IdValue(), _ => other, "id", out how)), how);
            }
            case 7:
            {
                var bytes = Encoding.UTF8.GetBytes(text).ToList();
                var at = rng.Next(bytes.Count + 1);
                var stray = new byte[rng.Next(1, 6)];
                rng.NextBytes(stray);
                bytes.InsertRange(at, stray);
                return (bytes.ToArray(), $"stray bytes {Convert.ToHexString(stray)} at byte {at}");
            }
            default:
            {
                // A line of some other file's kind, or a quoted value with line breaks and control characters.
                var extra = Pick(["\n  - id: extra\n    children: [{children: [{children: []}]}]\n", "\nbogus: \"a\\nb\\u0007\\u2028c\"\n", "\t\n", "\n- - - -\n", "\n&a [*a]\n"]);
                var at = rng.Next(text.Length + 1);
                return (Utf8(text[..at] + extra + text[at..]), $"inserted {extra.Trim()} at {at}");
            }
        }
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
