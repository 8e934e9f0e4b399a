namespace Quorvane.Tools.ResourceExtractor;

/// <summary>
/// Build step: copies the files kept in an assembly's bundled-asset resource ("!AvaloniaResources") whose names
/// end with the given extension into a folder, so the build can take fonts from a package without referencing it.
/// Usage: assembly output-folder extension.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Quorvane.ResourceExtractor <assembly> <output folder> <extension>");
            return 2;
        }

        try
        {
            var bundle = AssetBundle.ReadFromAssembly(args[0], AssetBundle.ResourceName);
            var written = bundle.ExtractTo(args[1], args[2]);
            if (written == 0)
            {
                Console.Error.WriteLine($"ResourceExtractor: no '{args[2]}' file in {args[0]}");
                return 1;
            }

            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or BadImageFormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ResourceExtractor: {args[0]}: {ex.Message}");
            return 1;
        }
    }
}
