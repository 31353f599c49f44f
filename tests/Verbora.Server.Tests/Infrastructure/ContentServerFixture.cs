namespace Verbora.Server.Tests.Infrastructure;

/// <summary>A server seeded at start from a temporary content folder that the subclass fills in its constructor;
/// the folder is removed afterwards.</summary>
public abstract class ContentServerFixture(bool onPostgreSql) : ServerFixture(onPostgreSql)
{
    protected string Content { get; } = Directory.CreateTempSubdirectory("verbora-content-").FullName;

    protected override string? ContentFolder => Content;

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        Directory.Delete(Content, recursive: true);
    }
}
