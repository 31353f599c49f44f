using System.Data.Common;

namespace Verbora.Server.Storage;

/// <summary>Opens connections for the repositories; the one seam a PostgreSQL store would implement.</summary>
internal interface IDatabase
{
    ValueTask<DbConnection> OpenAsync(CancellationToken cancellationToken = default);

    /// <summary>Applies the versioned schema scripts that have not run yet.</summary>
    void Migrate();
}
