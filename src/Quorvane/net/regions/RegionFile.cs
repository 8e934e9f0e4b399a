/*
 * Turns the region list and the current region's position into JSON text and back, leaving disk
 * access to the caller. Write sends each region through WriteRegion, which picks the layout by
 * runtime type; Read sends each array element through ReadRegion, which picks the constructor by
 * tag. Reading takes its members through Member, whose wrappers set the policy: an absent member
 * or one of the wrong JSON kind gets a default, while a number out of range raises
 * FormatException. No state is kept between calls.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Quorvane.Core.Localisation;

namespace Quorvane.Net.Regions;

/// <summary>
/// The bytes of "regionInfo.json": compact JSON, members in a fixed order, each region led by its kind tag. The two
/// tags are the only kinds a file can name; no type is ever looked up from file text.
/// </summary>
public static class RegionFile
{
    /// <summary>
    /// Both tags are written by WriteRegion and matched whole, case included, by ReadRegion.
    /// Changing either text makes files saved earlier fail to load.
    /// </summary>
    public const string DnsTag = "DnsRegionInfo, Quorvane";
    public const string StaticTag = "StaticRegionInfo, Quorvane";

    /// <summary>
    /// The index is written as given, so the -1 that SaveServers gets when the current region is
    /// not in its list reaches the file.
    /// </summary>
    public static string Write(int currentIndex, IReadOnlyList<IRegionInfo> regions)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("CurrentRegionIdx", currentIndex);
            json.WriteStartArray("Regions");
            foreach (var region in regions)
            {
                WriteRegion(json, region);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The saved index and regions.</summary>
    /// <exception cref="FormatException">The text is not a region file.</exception>
    public static (int Index, List<IRegionInfo> Regions) Read(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("the region file is not an object");
            }

            // Not checked against the list: CleanAndMerge accepts an index outside it and wraps
            // it.
            var index = Number(root, "CurrentRegionIdx");
            var regions = new List<IRegionInfo>();
            // A missing or non-array "Regions" gives an empty list rather than an error.
            if (Member(root, "Regions") is { ValueKind: JsonValueKind.Array } array)
            {
                foreach (var element in array.EnumerateArray())
                {
                    regions.Add(ReadRegion(element));
                }
            }

            return (index, regions);
        }
        catch (JsonException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
        catch (InvalidOperationException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    private static void WriteRegion(Utf8JsonWriter json, IRegionInfo region)
    {
        json.WriteStartObject();
        switch (region)
        {
            // Only the lookup's inputs are saved, never the resolved servers, so saving does not
            // read Servers and cannot wait on the network.
            case DnsRegionInfo dns:
                json.WriteString("$type", DnsTag);
                json.WriteString("Fqdn", dns.Fqdn);
                WriteText(json, "DefaultIp", dns.DefaultIp);
                json.WriteNumber("Port", dns.Port);
                WriteText(json, "Name", dns.Name);
                json.WriteNumber("TranslateName", (int)dns.TranslateName);
                break;
            case StaticRegionInfo fixedRegion:
                json.WriteString("$type", StaticTag);
                WriteText(json, "Name", fixedRegion.Name);
                WriteText(json, "PingServer", fixedRegion.PingServer);
                json.WriteStartArray("Servers");
                foreach (var server in fixedRegion.Servers)
                {
                    json.WriteStartObject();
                    WriteText(json, "Name", server.Name);
                    WriteText(json, "Ip", server.Ip);
                    json.WriteNumber("Port", server.Port);
                    json.WriteNumber("Players", server.Players);
                    json.WriteNumber("ConnectionFailures", server.ConnectionFailures);
                    json.WriteEndObject();
                }

                json.WriteEndArray();
                json.WriteNumber("TranslateName", (int)fixedRegion.TranslateName);
                break;
            default:
                // Thrown before any text is returned, so SaveServers leaves the existing file as
                // it was.
                throw new ArgumentException($"A region of kind {region.GetType().Name} cannot be saved.", nameof(region));
        }

        json.WriteEndObject();
    }

    private static void WriteText(Utf8JsonWriter json, string name, string? value)
    {
        if (value == null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }

    /// <summary>
    /// One bad region throws and so rejects the whole file; it is not skipped.
    /// </summary>
    private static IRegionInfo ReadRegion(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a region is not an object");
        }

        using var members = element.EnumerateObject();
        if (!members.MoveNext() || members.Current.Name != "$type" || members.Current.Value.ValueKind != JsonValueKind.String)
        {
            throw new FormatException("a region does not begin with its \"$type\"");
        }

        var tag = members.Current.Value.GetString();
        // Constructing a DNS region starts its host lookup at once, and its constructor turns a
        // port of 0, which a missing member gives, into DefaultPort.
        return tag switch
        {
            DnsTag => new DnsRegionInfo(Text(element, "fqdn"), Text(element, "name"), (StringNames)Number(element, "translateName"), NullableText(element, "defaultIp"), Port(element, "port")),
            StaticTag => new StaticRegionInfo(Text(element, "name"), (StringNames)Number(element, "translateName"), Text(element, "pingServer"), ReadServers(element)),
            _ => throw new FormatException($"unknown region kind \"{tag}\""),
        };
    }

    private static ServerInfo[] ReadServers(JsonElement region)
    {
        if (Member(region, "servers") is not { ValueKind: JsonValueKind.Array } array)
        {
            return [];
        }

        var servers = new List<ServerInfo>();
        foreach (var element in array.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("a server is not an object");
            }

            servers.Add(new ServerInfo(Text(element, "Name"), Text(element, "Ip"), Port(element, "Port"))
            {
                Players = Number(element, "Players"),
                ConnectionFailures = Number(element, "ConnectionFailures"),
            });
        }

        return [.. servers];
    }

    /// <summary>
    /// The first match in file order wins: {"Port":1,"port":2} gives 1. Ignoring case is what lets
    /// ReadRegion ask for "fqdn" where WriteRegion wrote "Fqdn". The element must be an object,
    /// which callers check beforehand.
    /// </summary>
    private static JsonElement? Member(JsonElement element, string name)
    {
        foreach (var member in element.EnumerateObject())
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return member.Value;
            }
        }

        return null;
    }

    private static string Text(JsonElement element, string name) => NullableText(element, name) ?? "";

    private static string? NullableText(JsonElement element, string name) =>
        Member(element, name) is { ValueKind: JsonValueKind.String } value ? value.GetString() : null;

    /// <summary>
    /// A missing member, null or quoted "5" gives 0, but a number that does not fit, such as 1.5 or
    /// 3000000000, throws.
    /// </summary>
    private static int Number(JsonElement element, string name)
    {
        if (Member(element, name) is not { ValueKind: JsonValueKind.Number } value)
        {
            return 0;
        }

        return value.TryGetInt32(out var number) ? number : throw new FormatException($"\"{name}\" is not a 32-bit whole number");
    }

    /// <summary>
    /// The range check comes before the cast, which would otherwise wrap 65536 to 0 silently.
    /// </summary>
    private static ushort Port(JsonElement element, string name)
    {
        var port = Number(element, name);
        return port is >= 0 and <= ushort.MaxValue ? (ushort)port : throw new FormatException($"\"{name}\" {port} is not a port");
    }
}
