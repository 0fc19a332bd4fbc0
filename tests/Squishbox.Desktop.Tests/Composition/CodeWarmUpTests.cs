using Squishbox.Desktop.Composition;

namespace Squishbox.Desktop.Tests.Composition;

public class CodeWarmUpTests
{
    [Fact]
    public void Compiling_ahead_runs_none_of_the_code_and_skips_what_object_cannot_instantiate()
    {
        var prepared = CodeWarmUp.Prepare([typeof(WithStaticConstructor), typeof(Constrained<>), typeof(Open<>), typeof(IPlain)]);

        // Two methods and a constructor of the first type, one method and a constructor of Open<object>;
        // Constrained<> cannot be closed over object, and an interface's methods have no body.
        Assert.Equal(5, prepared);
        Assert.False(Probe.Ran);
    }

    private static class Probe
    {
        public static bool Ran { get; set; }
    }

    private sealed class WithStaticConstructor
    {
        static WithStaticConstructor() => Probe.Ran = true;

        public static int Twice(int x) => x * 2;

        public static T Same<T>(T value) where T : struct => value;

        public int Add(int x) => x + Twice(x);
    }

    private sealed class Constrained<T>
        where T : struct
    {
        public T Value { get; set; }
    }

    private sealed class Open<T>
    {
        public T? Keep(T? value) => value;
    }

    private interface IPlain
    {
        void Run();
    }
}
