namespace App.Tests.Support;

/// <summary>Tests that open windows share one X server and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XServer>
{
    public const string Name = "Window";
}
