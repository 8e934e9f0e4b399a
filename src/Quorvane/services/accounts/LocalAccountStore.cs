using System.Globalization;
using System.Security.Cryptography;
using Engine.Diagnostics;
using Quorvane.Core.Storage;

namespace Quorvane.Services.Accounts;

/// <summary>
/// The offline stand-in's accounts, sealed in the data folder's "localAccounts" file with the device-bound key:
/// the device credential (a random GUID made once per install), the accounts bound to it and to identities, and
/// the age-verification users. No guardian address is kept: the stand-in never sends mail.
/// </summary>
public sealed class LocalAccountStore
{
    public const string FileName = "localAccounts";

    private readonly SecureDataFile _file;
    private bool _loaded;

    public LocalAccountStore(string dataFolder) => _file = new SecureDataFile(Path.Combine(dataFolder, FileName));

    /// <summary>The install's device credential; null until the device id is created, and after it is deleted.</summary>
    public string? DeviceCredential { get; private set; }

    /// <summary>The account bound to the device credential.</summary>
    public string? DeviceUser { get; private set; }

    public Dictionary<string, string> IdentityUsers { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, KwsRecord> KwsUsers { get; } = new(StringComparer.Ordinal);

    /// <summary>The identity the install's phone sign-in hands out, made once.</summary>
    public string IdentityToken
    {
        get
        {
            Load();
            if (_identityToken == null)
            {
                _identityToken = "local-identity-" + Guid.NewGuid().ToString("N");
                Save();
            }

            return _identityToken;
        }
    }

    private string? _identityToken;

    public static string NewUserId() => "local" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        _file.LoadData(reader =>
        {
            var count = reader.ReadInt64();
            for (var i = 0; i < count; i++)
            {
                Read(reader.ReadString());
            }
        });
    }

    public string EnsureDeviceCredential()
    {
        Load();
        if (DeviceCredential == null)
        {
            DeviceCredential = Guid.NewGuid().ToString("D");
            Save();
        }

        return DeviceCredential;
    }

    public void BindDeviceUser(string userId)
    {
        DeviceUser = userId;
        Save();
    }

    public void DeleteDevice()
    {
        Load();
        DeviceCredential = null;
        DeviceUser = null;
        Save();
    }

    public void Save()
    {
        List<string> entries = [];
        if (DeviceCredential != null)
        {
            entries.Add("device=" + DeviceCredential);
        }

        if (DeviceUser != null)
        {
            entries.Add("deviceUser=" + DeviceUser);
        }

        if (_identityToken != null)
        {
            entries.Add("identityToken=" + _identityToken);
        }

        entries.AddRange(IdentityUsers.Select(p => $"identity {p.Key}={p.Value}"));
        entries.AddRange(KwsUsers.Select(p => $"kws {p.Key}={p.Value.KwsUserId}|{p.Value.DateOfBirth}|{(int)p.Value.FreeChat}|{(int)p.Value.CustomDisplayName}"));
        try
        {
            _file.SaveData((long)entries.Count, entries);
        }
        catch (IOException e)
        {
            Log.Warning("Local accounts: cannot write the account file: " + e.Message);
        }
    }

    private void Read(string entry)
    {
        var eq = entry.IndexOf('=', StringComparison.Ordinal);
        if (eq < 0)
        {
            return;
        }

        var key = entry[..eq];
        var value = entry[(eq + 1)..];
        switch (key)
        {
            case "device":
                DeviceCredential = value;
                return;
            case "deviceUser":
                DeviceUser = value;
                return;
            case "identityToken":
                _identityToken = value;
                return;
        }

        if (key.StartsWith("identity ", StringComparison.Ordinal))
        {
            IdentityUsers[key["identity ".Length..]] = value;
        }
        else if (key.StartsWith("kws ", StringComparison.Ordinal))
        {
            var parts = value.Split('|');
            if (parts.Length == 4
                && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var chat)
                && int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var names))
            {
                KwsUsers[key["kws ".Length..]] = new KwsRecord(parts[0], parts[1], (KwsPermissionStatus)chat, (KwsPermissionStatus)names);
            }
        }
    }

    /// <summary>One age-verification user: its id, the date of birth it was made with and the guardian's two answers.</summary>
    public sealed record KwsRecord(string KwsUserId, string DateOfBirth, KwsPermissionStatus FreeChat, KwsPermissionStatus CustomDisplayName);
}
