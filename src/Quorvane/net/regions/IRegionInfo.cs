using Quorvane.Core.Localisation;

namespace Quorvane.Net.Regions;

/// <summary>A matchmaking region, identified by its name.</summary>
public interface IRegionInfo
{
    string Name { get; }

    /// <summary>The dotted IPv4 address pinged when measuring the region.</summary>
    string PingServer { get; }

    ServerInfo[] Servers { get; }

    /// <summary>The display-name key; <see cref="StringNames.NoTranslation"/> shows <see cref="Name"/> instead.</summary>
    StringNames TranslateName { get; }

    /// <summary>A new region of the same kind holding the same data.</summary>
    IRegionInfo Duplicate();

    /// <summary>True when the region can be used.</summary>
    bool Validate();
}
