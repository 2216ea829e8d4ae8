/*
 * Checks which static fields are put back to their defaults between worlds. One test compares two
 * ways of finding the marked fields, by metadata and by reflection, over a whole assembly. The
 * other fills fields of several kinds while one world exists and looks at them in the next. The
 * nested Marked and Generic types, and the attribute of the same name in another namespace, are
 * the cases the scans must tell apart.
 */
using System.Reflection;
using DeadshotOps.Engine.Testing;

namespace DeadshotOps.Engine.Tests
{
    public sealed class StaticStateResetTests
    {
        // what a marked field can be: the reset finds only the ones it may set
        private static class Marked
        {
            [ResetOnNewWorld] public static int count;
            [ResetOnNewWorld] private static string? name;
            [ResetOnNewWorld, ThreadStatic] public static object? perThread;
            [ResetOnNewWorld] public static readonly List<int> Kept = new();
            [ResetOnNewWorld] public const int Fixed = 3;
            [Other.ResetOnNewWorld] public static int lookalike;
            public static int plain;

            public static string? Name
            {
                get => name;
                set => name = value;
            }
        }

        /// <summary>
        /// Each T has its own copy of the field, so the open type has no single value to set. The
        /// two scans have to agree on how they treat it.
        /// </summary>
        private static class Generic<T>
        {
            [ResetOnNewWorld] public static T? value;
        }

        /// <summary>
        /// Attribute arguments must be constants, so the theory passes a word and the assembly is
        /// looked up here.
        /// </summary>
        private static Assembly Pick(string which) => which == "engine" ? typeof(World).Assembly : typeof(StaticStateResetTests).Assembly;

        [Theory]
        [InlineData("engine", false)]
        [InlineData("tests", true)]
        public void The_metadata_scan_finds_every_field_a_scan_of_every_type_finds(string which, bool hasMarkedFields)
        {
            var asm = Pick(which);
            var fromMetadata = StaticStateReset.FromMetadata(asm);
            Assert.NotNull(fromMetadata);
            var expected = StaticStateReset.FromReflection(asm).Select(Describe).Order().ToArray();
            // Guards against a hollow match: without it, two scans that both found nothing would
            // pass for the tests' assembly.
            Assert.Equal(hasMarkedFields, expected.Length > 0);
            Assert.Equal(expected, fromMetadata!.Select(Describe).Order().ToArray());
        }

        [Fact]
        public void Only_settable_fields_marked_with_the_engine_attribute_are_reset()
        {
            var found = StaticStateReset.FieldsOf(typeof(StaticStateResetTests).Assembly)
                .Where(f => f.DeclaringType == typeof(Marked)).Select(f => f.Name).Order().ToArray();
            Assert.Equal(new[] { "count", "name", "perThread" }, found);

            // The values are set inside one world's lifetime and read in the next, on the same
            // thread, which matters for the thread-static field.
            using (new TestWorld())
            {
                Marked.count = 4;
                Marked.Name = "left over";
                Marked.perThread = new object();
                Marked.plain = 7;
                Marked.lookalike = 2;
                Generic<int>.value = 5;
            }
            using var next = new TestWorld();
            Assert.Equal(0, Marked.count);
            Assert.Null(Marked.Name);
            Assert.Null(Marked.perThread);
            Assert.Equal(7, Marked.plain);
            Assert.Equal(2, Marked.lookalike);
            // The constant gives 3 and the list is empty, so the sum is 3 only if both are
            // unchanged.
            Assert.Equal(3, Marked.Fixed + Marked.Kept.Count);
        }

        private static string Describe(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;
    }
}

namespace Other
{
    /// <summary>An attribute of the same name from elsewhere: not the engine's.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class ResetOnNewWorldAttribute : Attribute;
}
