using System.ComponentModel;

namespace DiscordConnect;

/// <summary>Rights the login asks for; each member's description is the scope word the service knows.</summary>
public enum OAuth2Scopes
{
    [Description("identify")]
    Identify = 0,

    [Description("relationships.read")]
    RelationshipsRead = 1,

    [Description("activities.write")]
    ActivitiesWrite = 2,
}
