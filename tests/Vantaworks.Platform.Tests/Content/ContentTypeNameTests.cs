/*
 * Checks how component types are found by the names used in content, and which methods count as
 * startup operations. The small types after the test class are the samples: ContentTypes.Find is
 * asked for them by short, full and unsuitable names, the names from GameAssemblies are held
 * against reflection, and StartupOperations.Find must pick one method of three. Several samples
 * are named in strings, so renaming or moving one means changing the rows as well.
 */
namespace Vantaworks.Platform.Tests.Content
{
    // Content finds component classes by name from the assemblies' metadata, loading a class only
    // when a name asks for it: these cover the names it must and must not find.
    public class ContentTypeNameTests
    {
        /// <summary>
        /// Each row holds the name asked for, the full name of the type to be found or null for
        /// none, and the error, which is empty on success.
        /// </summary>
        public static TheoryData<string, string?, string> Names => new()
        {
            { "Behaviour_NameTestPlain", typeof(Behaviour_NameTestPlain).FullName, "" },
            { "Vantaworks.Platform.Tests.Content.Behaviour_NameTestPlain", typeof(Behaviour_NameTestPlain).FullName, "" },
            // Nested: short, full ('+') and dotted names.
            { "Behaviour_NameTestInner", typeof(NameTestOuter.Behaviour_NameTestInner).FullName, "" },
            { "Vantaworks.Platform.Tests.Content.NameTestOuter+Behaviour_NameTestInner", typeof(NameTestOuter.Behaviour_NameTestInner).FullName, "" },
            { "Vantaworks.Platform.Tests.Content.NameTestOuter.Behaviour_NameTestInner", typeof(NameTestOuter.Behaviour_NameTestInner).FullName, "" },
            // Two namespaces, one short name: the short name is ambiguous, the full ones are not.
            { "Behaviour_NameTestTwin", null, "component type name 'Behaviour_NameTestTwin' is ambiguous (" },
            { "Vantaworks.Platform.Tests.ContentOther.Behaviour_NameTestTwin", typeof(ContentOther.Behaviour_NameTestTwin).FullName, "" },
            // Generic definitions, plain classes and interfaces are no components.
            { "Behaviour_NameTestGeneric`1", null, "unknown component type 'Behaviour_NameTestGeneric`1'" },
            { "NameTestNotAnObject", null, "unknown component type 'NameTestNotAnObject'" },
            { "INameTestShape", null, "unknown component type 'INameTestShape'" },
            // An engine object that is not a component.
            { "NameTestAsset", null, "'NameTestAsset' is not a component type" },
        };

        [Theory]
        [MemberData(nameof(Names))]
        public void AComponentIsFoundByEachOfItsNamesAndOnlyComponentsAre(string name, string? expected, string expectedError)
        {
            // The second argument is the type a match must derive from. NameTestAsset is found but
            // is no Component, so its error differs from that of a name which is not found at all.
            var found = ContentTypes.Find(name, typeof(Component), out var error);
            Assert.Equal(expected, found?.FullName);
            // An expected text that ends in '(' is only the start of the message. The order of the
            // candidates after it is left open, and the block below checks that both are named.
            if (expectedError.EndsWith('(')) Assert.StartsWith(expectedError, error);
            else Assert.Equal(expectedError, error);
            if (name == "Behaviour_NameTestTwin")
            {
                Assert.Contains("Vantaworks.Platform.Tests.Content.Behaviour_NameTestTwin", error);
                Assert.Contains("Vantaworks.Platform.Tests.ContentOther.Behaviour_NameTestTwin", error);
            }
        }

        [Fact]
        public void MetadataNamesMatchWhatReflectionLoads()
        {
            var assembly = typeof(ContentTypeNameTests).Assembly;
            var names = GameAssemblies.ClassNamesOf(assembly);
            // Interfaces and generic definitions are taken out because the metadata list leaves
            // them out. Plain classes stay, as that list is not limited to components.
            var loaded = GameAssemblies.TypesOf(assembly).Where(t => !t.IsInterface && !t.IsGenericTypeDefinition).Select(t => t.FullName!).ToHashSet();
            // A hash set promises no order, so both sides are sorted by the same rule before they
            // are compared.
            Assert.Equal(loaded.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
            Assert.Same(typeof(NameTestOuter.Behaviour_NameTestInner), GameAssemblies.TypeNamed(assembly, typeof(NameTestOuter.Behaviour_NameTestInner).FullName!));
            Assert.Null(GameAssemblies.TypeNamed(assembly, "No.Such.Type"));
        }

        [Fact]
        public void OnlyStaticMethodsCarryingTheMarkAreStartupOperations()
        {
            // Narrowed to the sample class, so startup operations declared elsewhere do not affect
            // the result.
            var found = StartupOperations.Find(StartupMoment.BeforeFirstSceneLoad).Where(m => m.DeclaringType == typeof(NameTestStartup)).Select(m => m.Name);
            // MarkedInstance has the mark but is not static, and Unmarked is static but has no
            // mark.
            Assert.Equal(["MarkedStatic"], found);
            Assert.DoesNotContain(StartupOperations.Find(StartupMoment.AfterFirstSceneLoad), m => m.DeclaringType == typeof(NameTestStartup));
        }
    }

    internal sealed class Behaviour_NameTestPlain : Behaviour;

    /// <summary>
    /// Shares its short name with the class in ContentOther, which is what makes that name
    /// ambiguous.
    /// </summary>
    internal sealed class Behaviour_NameTestTwin : Behaviour;

    /// <summary>
    /// Its name in metadata ends in `1 for its one type parameter, and the lookup must refuse it
    /// even when it is spelled that way.
    /// </summary>
    internal sealed class Behaviour_NameTestGeneric<T> : Behaviour;

    internal sealed class NameTestNotAnObject;

    internal interface INameTestShape;

    internal sealed class NameTestAsset : DataAsset;

    internal static class NameTestOuter
    {
        internal sealed class Behaviour_NameTestInner : Behaviour;
    }

    /// <summary>
    /// Not a static class, because it has to declare an instance method.
    /// </summary>
    internal sealed class NameTestStartup
    {
        [StartupOperation(StartupMoment.BeforeFirstSceneLoad)]
        private static void MarkedStatic()
        {
        }

        [StartupOperation(StartupMoment.BeforeFirstSceneLoad)]
        private void MarkedInstance()
        {
        }

        private static void Unmarked()
        {
        }
    }
}

namespace Vantaworks.Platform.Tests.ContentOther
{
    internal sealed class Behaviour_NameTestTwin : Behaviour;
}
