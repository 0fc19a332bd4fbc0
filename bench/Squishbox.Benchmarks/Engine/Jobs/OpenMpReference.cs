using System.Runtime.InteropServices;

namespace Squishbox.Benchmarks.Engine.Jobs;

/// <summary>The native OpenMP reference that the benchmark project builds with g++ -fopenmp.</summary>
internal static partial class OpenMpReference
{
    private const string LIBRARY = "omp_reference";

    [LibraryImport(LIBRARY, EntryPoint = "omp_reference_threads")]
    public static partial int Threads();

    [LibraryImport(LIBRARY, EntryPoint = "omp_reference_empty_region")]
    public static partial void EmptyRegion(int threads);

    [LibraryImport(LIBRARY, EntryPoint = "omp_reference_empty_for")]
    public static partial void EmptyFor(int threads, int length);
}
