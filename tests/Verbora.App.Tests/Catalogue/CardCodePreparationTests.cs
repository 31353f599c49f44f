using Verbora.App.Catalogue;

namespace Verbora.App.Tests.Catalogue;

/// <summary>Compiling a list build's code ahead, off the main thread.</summary>
public sealed class CardCodePreparationTests
{
    [Fact]
    public void Every_method_with_a_body_is_compiled_nested_types_included_and_no_class_constructor_runs()
    {
        var prepared = CardCodePreparation.Prepare([typeof(Sample)]);

        // Sample: A, B, its constructor and class constructor; Inner: C, its constructor; Shape: E, its constructor.
        // The abstract D, the interface, the open generic class and the generic method are left for where they are used.
        Assert.Equal(8, prepared);
        // The class constructor is compiled, not run: run here, it would run on the preparing thread, before the code that needs it.
        Assert.False(Marks.sampleInitialised);
    }

    private static class Marks
    {
        public static bool sampleInitialised;
    }

    private sealed class Sample
    {
        private static readonly int Seed;

        static Sample()
        {
            Seed = 3;
            Marks.sampleInitialised = true;
        }

        public int A() => Seed;
        private static int B() => Seed + 1;
        public T H<T>(T value) => value;

        public sealed class Inner
        {
            public int C() => 3;
        }

        public abstract class Shape
        {
            public abstract int D();
            public int E() => 4;
        }

        public sealed class Box<T>
        {
            public T F(T value) => value;
        }

        public interface IThing
        {
            int G();
        }
    }
}
