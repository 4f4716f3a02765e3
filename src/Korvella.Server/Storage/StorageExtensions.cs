namespace Korvella.Server.Storage;

/// <summary>Registers the data layer and brings the schema up to date before the host serves.</summary>
public static class StorageExtensions
{
    public static WebApplicationBuilder AddKorvellaStorage(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<DataFolder>();
        builder.Services.AddSingleton<Database>();
        builder.Services.AddSingleton<Migrator>();
        builder.Services.AddSingleton<StorageProbe>();
        builder.Services.AddSingleton<ExpiredRowSweeper>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ExpiredRowSweeper>());
        builder.Services.AddHealthChecks().AddCheck<StorageHealthCheck>("storage");
        return builder;
    }

    /// <summary>
    /// Prepares the data folder, runs the migrations and writes once; the host does not start, with a
    /// <see cref="StorageStartException"/> that says why, when the storage cannot be written.
    /// </summary>
    public static WebApplication MigrateStorage(this WebApplication app)
    {
        var folder = app.Services.GetRequiredService<DataFolder>();
        folder.Prepare();
        var database = app.Services.GetRequiredService<Database>();
        try
        {
            if (database.SqliteFile is { } file)
                folder.CreatePrivateFile(Path.GetFileName(file));
            app.Services.GetRequiredService<Migrator>().MigrateAsync(SchemaMigrations.All).GetAwaiter().GetResult();
            app.Services.GetRequiredService<StorageProbe>().WriteAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (StorageFaults.IsUnavailable(e) || e is UnauthorizedAccessException)
        {
            database.ReleasePool();
            throw new StorageStartException(
                $"The {database.Description} cannot be written: {StorageFaults.Describe(e)}", e);
        }
        app.Logger.LogInformation("Storage: {Database}", database.Description);
        app.Lifetime.ApplicationStopped.Register(database.ReleasePool);
        return app;
    }
}
