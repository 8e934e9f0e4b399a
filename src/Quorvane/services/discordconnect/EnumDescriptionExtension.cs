using System.ComponentModel;
using System.Reflection;

namespace DiscordConnect;

public static class EnumDescriptionExtension
{
    /// <summary>The member's description, or its name when it has none.</summary>
    public static string GetDescription(this Enum value)
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name, BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? name;
    }
}
