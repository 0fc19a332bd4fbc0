using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Squishbox.Benchmarks -- --filter '*Name*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
