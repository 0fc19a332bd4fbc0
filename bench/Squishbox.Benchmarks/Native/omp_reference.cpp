// The native yardstick for the job system's dispatch: an empty OpenMP parallel region and an
// empty parallel loop on a team of the given size, with the runtime's default wait policy.
#include <omp.h>

extern "C" {

int omp_reference_threads() { return omp_get_max_threads(); }

void omp_reference_empty_region(int threads)
{
    // The empty statement keeps the compiler from dropping a region with nothing in it.
#pragma omp parallel num_threads(threads)
    {
        asm volatile("" ::: "memory");
    }
}

void omp_reference_empty_for(int threads, int length)
{
#pragma omp parallel for schedule(static) num_threads(threads)
    for (int i = 0; i < length; i++)
        asm volatile("" ::: "memory");
}
}
