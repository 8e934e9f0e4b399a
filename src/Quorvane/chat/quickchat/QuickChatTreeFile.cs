/*
 * Maps the quick-chat JSON onto plain mutable classes through System.Text.Json: the root holds
 * string lists and pages, and each page holds its colour sets and items. Nothing is checked or
 * resolved while loading, so names, keys and types stay raw strings for the reader of the object
 * to look up. The attribute strings are the contract with the JSON: a property can be renamed
 * freely, but changing its attribute string makes existing JSON lose that value without an error
 * under the serializer's default settings. A key that is absent leaves the property at its initial
 * value.
 */
using System.Text.Json.Serialization;

namespace Quorvane.Chat.QuickChat;

/// <summary>The authored quick-chat tree as it stands in "quickChatMenu.json": pages by name, keys by their names.</summary>
public sealed class QuickChatTreeFile
{
    [JsonPropertyName("topLevel")]
    public string TopLevel { get; set; } = string.Empty;

    /// <summary>
    /// Null when the key is absent, so a reader has to handle a missing set as well as a partly
    /// filled one.
    /// </summary>
    [JsonPropertyName("defaultColorSet")]
    public ColorSetFile? DefaultColorSet { get; set; }

    [JsonPropertyName("alwaysDisplayedOptions")]
    public List<string> AlwaysDisplayedOptions { get; set; } = [];

    [JsonPropertyName("lobbyLocations")]
    public List<string> LobbyLocations { get; set; } = [];

    [JsonPropertyName("lobbySystems")]
    public List<string> LobbySystems { get; set; } = [];

    [JsonPropertyName("lobbyTasks")]
    public List<string> LobbyTasks { get; set; } = [];

    [JsonPropertyName("pages")]
    public List<PageFile> Pages { get; set; } = [];

    public sealed class ColorSetFile
    {
        /// <summary>
        /// Each colour falls back on its own: a set that gives only "edge" as "#000000" loads with
        /// that edge and a white fill. The text is not parsed here, so a malformed colour still
        /// loads.
        /// </summary>
        [JsonPropertyName("fill")]
        public string Fill { get; set; } = "#FFFFFF";

        [JsonPropertyName("edge")]
        public string Edge { get; set; } = "#FFFFFF";
    }

    public sealed class PageFile
    {
        [JsonPropertyName("name")]
        public string Name { get; set; } = string.Empty;

        /// <summary>"crewmate", "location", "systems", "tasks" or "favorites" for a page filled from the game.</summary>
        [JsonPropertyName("generator")]
        public string? Generator { get; set; }

        [JsonPropertyName("hasAlternateSet")]
        public bool HasAlternateSet { get; set; }

        /// <summary>
        /// Starts true, unlike the other flags, so a page has to write false to turn it off.
        /// </summary>
        [JsonPropertyName("allowBackspace")]
        public bool AllowBackspace { get; set; } = true;

        [JsonPropertyName("primarySetName")]
        public string? PrimarySetName { get; set; }

        [JsonPropertyName("alternateSetName")]
        public string? AlternateSetName { get; set; }

        [JsonPropertyName("colorSet")]
        public ColorSetFile? ColorSet { get; set; }

        [JsonPropertyName("alternateColorSet")]
        public ColorSetFile? AlternateColorSet { get; set; }

        [JsonPropertyName("items")]
        public List<ItemFile> Items { get; set; } = [];
    }

    public sealed class ItemFile
    {
        /// <summary>
        /// Kept as text instead of an enum, so an unknown type loads without an error.
        /// </summary>
        [JsonPropertyName("type")]
        public string Type { get; set; } = "Text";

        [JsonPropertyName("display")]
        public string? Display { get; set; }

        [JsonPropertyName("key")]
        public string? Key { get; set; }

        [JsonPropertyName("altKey")]
        public string? AltKey { get; set; }

        [JsonPropertyName("text")]
        public string? Text { get; set; }

        [JsonPropertyName("altText")]
        public string? AltText { get; set; }

        [JsonPropertyName("fillInText")]
        public string? FillInText { get; set; }

        [JsonPropertyName("altFillInText")]
        public string? AltFillInText { get; set; }

        [JsonPropertyName("target")]
        public string? Target { get; set; }

        [JsonPropertyName("blanks")]
        public List<string> Blanks { get; set; } = [];

        [JsonPropertyName("altBlanks")]
        public List<string> AltBlanks { get; set; } = [];

        /// <summary>Offered only while the stored chat mode allows free chat.</summary>
        [JsonPropertyName("freeChatOnly")]
        public bool FreeChatOnly { get; set; }
    }
}
