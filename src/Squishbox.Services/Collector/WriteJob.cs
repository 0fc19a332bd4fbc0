using System.Data.Common;
using Squishbox.Services.Storage;

namespace Squishbox.Services.Collector;

/// <summary>One upload's writes, run inside a writer's transaction; done only once that transaction committed.</summary>
internal sealed class WriteJob(string installation, Func<ServiceStore, DbConnection, DbTransaction, Task<int>> write)
{
    /// <summary>The installation it touches: a group runs its jobs in this order, so two writers lock rows alike.</summary>
    public string Installation { get; } = installation;

    public TaskCompletionSource<int> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<int> RunAsync(ServiceStore store, DbConnection connection, DbTransaction transaction) => write(store, connection, transaction);
}
