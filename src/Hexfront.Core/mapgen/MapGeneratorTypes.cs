public sealed partial class MapGenerator
{
    /// <summary>Terrain classes; the value orders water below every land class.</summary>
    public enum HexType
    {
        Water = 0,
        Shoal = 1,
        ShoalX = 2,
        Bridge = 3,
        Road = 4,
        /// <summary>
        /// RandomFillMap adds 0 to 3 to this value, so Plain to Mountain must stay consecutive.
        /// </summary>
        Plain = 5,
        Grove = 6,
        Desert = 7,
        Mountain = 8,
    }

    public sealed class Building
    {
        /// <summary>Building kinds; the names are the unit catalogue ids written to the map.</summary>
        public enum Type { HQ = 0, CT = 1, FC = 2, AP = 3, AF = 4, WP = 5, WF = 6, MAX = 7 }

        public int x;
        public int y;
        public Type tp = Type.CT;
        public int nearIdx = -1;
        public int nearLen;
        public int grpIdx;
        /// <summary>
        /// 0 is neutral; MakeRoute stores the army's index plus 1.
        /// </summary>
        public int side;
        public int linknum;
        /// <summary>
        /// Shortest route length ImpMakeRoute has found so far. The walk only lowers it, so
        /// ClearBuildingCalclen must first raise it to float.MaxValue; a new building's 0 would
        /// stop the walk at once.
        /// </summary>
        public float calclen;

        public Building(int x, int y)
        {
            this.x = x;
            this.y = y;
        }

        public int CalcHexLen(int a, int z2) => MapGenerator.CalcHexLen(x, y, a, z2);
    }

    public sealed class Army
    {
        public int hqid;
    }

    public sealed class LinkInfo
    {
        public int p1;
        public int p2;
        public int len;
        public bool road;
        /// <summary>
        /// While false, ImpMakeRoute does not cross the link but lists it as pending; MakeBridge
        /// sets it to true.
        /// </summary>
        public bool gndmove = true;
        public bool f1to2;
        public bool f2to1;
    }

    public sealed class IslandInfo
    {
        public int size;
        public ulong seaBit;
        public int bldtotal;
        public int[] bldnum = new int[(int)Building.Type.MAX];
    }

    public sealed class SeaInfo
    {
        public int size;
        /// <summary>
        /// Bits of the islands sharing a Shoal hex with this sea; MakeRoute adds them to its island
        /// mask once a WF on this sea is reached.
        /// </summary>
        public ulong grndBit;
        public int wp;
        public int wf;
    }

    public struct PrioVector2Int
    {
        public int prio;
        /// <summary>
        /// Steps from the start, which itself counts as 1; prio is this plus the hex distance to
        /// the target.
        /// </summary>
        public int rest;
        public int x;
        public int y;

        public PrioVector2Int(int prio, int rest, int x, int y)
        {
            this.prio = prio;
            this.rest = rest;
            this.x = x;
            this.y = y;
        }
    }
}
