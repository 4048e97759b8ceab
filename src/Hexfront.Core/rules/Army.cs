using Kiro.Utility;

/// <summary>One side of the battle: treasury, control mode, colour, record and the computer's work state.</summary>
public partial class Army
{
    /// <summary>Phase markers in the computer's work queue.</summary>
    public enum AIPhase { End = -1, Planning = -2, Buy = -3, LvUp = -4 }

    /// <summary>The most gold an army holds: income and sales stop there, well inside the 32-bit range.</summary>
    public const int MaxGold = 999_999_999;

    /// <summary>Gold plus an income or a sale, saturating at <see cref="MaxGold"/> instead of wrapping around.</summary>
    public static int AddGold(int gold, int amount) => (int)Math.Min((long)gold + amount, MaxGold);

    public int gold;
    public int mode;
    public int side;
    public int color;
    public bool active;
    public JsonDict? record;
    public List<int> limmitDayts;
    public GameData? gd;
    public Queue<int> stepUnit = new();
    public Dictionary<int, int> attackTarget = new();
    public Dictionary<int, UnitPlan> plans = new();

    public Army() : this(null, 0, 0, 0, 0, false, null, null) { }

    public Army(GameData? gd, int gold, int mode, int color, int side, bool active, List<int>? limmitDayts, JsonDict? record)
    {
        this.gd = gd;
        this.gold = gold;
        this.mode = mode;
        this.color = color;
        this.side = side;
        this.active = active;
        this.limmitDayts = limmitDayts ?? new List<int> { 10, 20 };
        this.record = record;
    }

    public bool player => mode == 1;

    /// <summary>Resets the computer's work queue at this army's turn start.</summary>
    public void ChangeTurn()
    {
        ForgetHardPlan();
        stepUnit.Clear();
        stepUnit.Enqueue(mode == 2 ? (int)AIPhase.Planning : (int)AIPhase.End);
    }

    /// <summary>The computer's plan for one unit or building this turn.</summary>
    public partial class UnitPlan
    {
        public int targetId = -1;
        public int carryId = -1;
        public int intoId = -1;
        public int buyIndex = -1;
        public float score;

        public bool canCarry => intoId == -2;
        public bool needCarry => carryId == -2;
        public bool isBuy => buyIndex >= 0;
    }
}
