/*
 * Pulls files out of a resource embedded in a .NET assembly by reading the assembly's bytes,
 * without loading it as code. ReadFromAssembly finds the resource through the metadata and passes
 * its bytes to Parse, which checks the index and builds the bundle. ExtractTo then writes the
 * matching entries to disk, relying on the ranges Parse has checked. Layout errors found here are
 * reported as InvalidDataException, while file errors reach the caller unchanged.
 */
using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Quorvane.Tools.ResourceExtractor;

/// <summary>
/// The bundled-asset resource: int32 index size, then the index (int32 version, int32 count, then per entry a
/// length-prefixed UTF-8 path, int32 offset and int32 size), then the data; offsets count from the end of the index.
/// </summary>
public sealed class AssetBundle
{
    public const string ResourceName = "!AvaloniaResources";

    /// <summary>
    /// The whole resource, index included, because entry offsets are positions in this array.
    /// </summary>
    private readonly byte[] _data;
    /// <summary>
    /// Offset is already absolute within _data: Parse adds the start of the data section to the
    /// stored value.
    /// </summary>
    private readonly List<(string Path, int Offset, int Size)> _entries;

    /// <summary>
    /// Private so that a bundle comes only from Parse, after its entries have been range-checked.
    /// </summary>
    private AssetBundle(byte[] data, List<(string Path, int Offset, int Size)> entries)
    {
        _data = data;
        _entries = entries;
    }

    public IReadOnlyList<string> Paths => _entries.ConvertAll(e => e.Path);

    public static AssetBundle ReadFromAssembly(string assemblyPath, string resourceName)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.HasMetadata || pe.PEHeaders.CorHeader is not { } cor)
        {
            throw new InvalidDataException("not a .NET assembly");
        }

        var metadata = pe.GetMetadataReader();
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            // A nil Implementation means the resource is stored in this file; otherwise it lives
            // in another file or assembly and its offset would not apply here.
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != resourceName)
            {
                continue;
            }

            var directory = cor.ResourcesDirectory;
            // The header gives a virtual address, which has to be turned into a file offset before
            // the raw image can be indexed.
            if (!pe.PEHeaders.TryGetDirectoryOffset(directory, out var directoryOffset))
            {
                throw new InvalidDataException("the resources directory is outside the file");
            }

            var image = pe.GetEntireImage().GetContent();
            var start = directoryOffset + (long)resource.Offset;
            // The four-byte length in front of the resource must fit in both the directory and the
            // file before it is read.
            if (resource.Offset < 0 || resource.Offset > directory.Size - 4 || start + 4 > image.Length)
            {
                throw new InvalidDataException("the resource lies outside the resources directory");
            }

            var length = BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan((int)start, 4));
            // Checks the content against the same two limits, in long arithmetic so that a huge
            // length cannot wrap round. At offset 16, a length of 100 needs a directory of at
            // least 120 bytes.
            if (length < 0 || start + 4 + length > image.Length || resource.Offset + 4L + length > directory.Size)
            {
                throw new InvalidDataException("the resource length runs past the resources directory");
            }

            return Parse(image.AsSpan((int)start + 4, length).ToArray());
        }

        throw new InvalidDataException($"no embedded resource named '{resourceName}'");
    }

    /// <summary>
    /// Keeps the given array without copying it, so the caller must not change it afterwards.
    /// </summary>
    public static AssetBundle Parse(byte[] data)
    {
        using var reader = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
        try
        {
            var indexSize = reader.ReadInt32();
            // The index holds at least the version and count, 8 bytes, and the size field itself
            // takes 4 that the index cannot use.
            if (indexSize < 8 || indexSize > data.Length - 4)
            {
                throw new InvalidDataException($"index size {indexSize} does not fit the resource");
            }

            var version = reader.ReadInt32();
            if (version != 2)
            {
                throw new InvalidDataException($"unknown bundle version {version}");
            }

            var count = reader.ReadInt32();
            // An entry takes more than one byte, so a larger count cannot be real; refusing it
            // also limits the list capacity reserved below.
            if (count < 0 || count > indexSize)
            {
                throw new InvalidDataException($"entry count {count} does not fit the index");
            }

            // With an index size of 100 the data starts at 104, so a stored offset of 20 becomes
            // 124.
            var dataStart = 4 + indexSize;
            var entries = new List<(string, int, int)>(count);
            for (var i = 0; i < count; i++)
            {
                var path = reader.ReadString();
                var offset = reader.ReadInt32();
                var size = reader.ReadInt32();
                // Ending exactly at dataStart is allowed, as the last entry may fill the index.
                if (reader.BaseStream.Position > dataStart)
                {
                    throw new InvalidDataException("the index runs past its stated size");
                }

                // Widening to long keeps the sum from overflowing. An empty entry passes.
                if (offset < 0 || size < 0 || (long)dataStart + offset + size > data.Length)
                {
                    throw new InvalidDataException($"entry '{path}' lies outside the resource");
                }

                entries.Add((path, dataStart + offset, size));
            }

            return new AssetBundle(data, entries);
        }
        catch (EndOfStreamException)
        {
            // Turns a short read into the same exception type as the other layout errors.
            throw new InvalidDataException("the index is truncated");
        }
    }

    /// <summary>Writes every entry ending in <paramref name="extension"/> under its file name; returns how many.</summary>
    public int ExtractTo(string folder, string extension)
    {
        Directory.CreateDirectory(folder);
        var written = 0;
        foreach (var (path, offset, size) in _entries)
        {
            if (!path.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            // Only the last path segment is used, so an entry cannot write outside the folder.
            var name = Path.GetFileName(path.Replace('\\', '/').Split('/')[^1]);
            // A path ending in a slash leaves no file name; such entries are skipped and not
            // counted.
            if (name.Length == 0 || name is "." or "..")
            {
                continue;
            }

            var target = Path.Combine(folder, name);
            // The content is written beside the target and then moved over it, so a failed write
            // leaves any earlier target file intact.
            var temporary = target + ".tmp";
            File.WriteAllBytes(temporary, _data.AsSpan(offset, size).ToArray());
            File.Move(temporary, target, overwrite: true);
            written++;
        }

        // Main treats zero as a failure and returns exit code 1.
        return written;
    }
}
