using Npgsql;

namespace Treadstorm.Server.Tests;

/// <summary>A test that needs the PostgreSQL named by <see cref="RunningServer.PostgresVariable"/>;
/// skipped, saying so, without one.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(RunningServer.PostgresVariable)))
            Skip = $"no PostgreSQL: set {RunningServer.PostgresVariable} (.ci/with-postgres does) to run the store suite against it too";
    }
}

public class PostgresTests
{
    [PostgresFact]
    public async Task TheGivenPostgresAnswers()
    {
        // When this one runs, every store theory runs against PostgreSQL as well as SQLite.
        await using var c = new NpgsqlConnection(Environment.GetEnvironmentVariable(RunningServer.PostgresVariable));
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT 1", c);
        Assert.Equal(1, await cmd.ExecuteScalarAsync());
        Assert.Contains("postgres", RunningServer.Stores);
    }
}
