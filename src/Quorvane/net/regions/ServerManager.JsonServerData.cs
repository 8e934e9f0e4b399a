using Quorvane.Core.Util;

namespace Quorvane.Net.Regions;

public sealed partial class ServerManager
{
    /// <summary>What the region file holds: the current region's position and the regions.</summary>
    public static class JsonServerData
    {
        /// <summary>
        /// Keeps the file's usable regions in order, puts every default region the file does not name (in any letter
        /// case) in front in default order, and finds the current region: the one the saved index named, when it
        /// survived, else the wrapped index.
        /// </summary>
        public static (List<IRegionInfo> Regions, int CurrentIndex) CleanAndMerge(int index, IReadOnlyList<IRegionInfo> fileRegions, IReadOnlyList<IRegionInfo> defaults)
        {
            var kept = fileRegions.Where(r => r.Validate()).ToList();
            for (var i = defaults.Count - 1; i >= 0; i--)
            {
                if (!fileRegions.Any(r => string.Equals(r.Name, defaults[i].Name, StringComparison.OrdinalIgnoreCase)))
                {
                    kept.Insert(0, defaults[i]);
                }
            }

            if (kept.Count == 0)
            {
                return (kept, -1);
            }

            // The index counts the file's own list; insertions and drops would otherwise move it to another region.
            var named = index >= 0 && index < fileRegions.Count ? ReferenceIndex(kept, fileRegions[index]) : -1;
            return (kept, named >= 0 ? named : index.Wrap(kept.Count));
        }

        private static int ReferenceIndex(List<IRegionInfo> regions, IRegionInfo region)
        {
            for (var i = 0; i < regions.Count; i++)
            {
                if (ReferenceEquals(regions[i], region))
                {
                    return i;
                }
            }

            return -1;
        }
    }
}
