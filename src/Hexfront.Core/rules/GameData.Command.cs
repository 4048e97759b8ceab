public partial class GameData
{
    /// <summary>One record of the command stream from the rules to the presentation.</summary>
    public struct Command
    {
        /// <summary>
        /// Tells the reader how to interpret the four numbers of a command.
        /// </summary>
        public enum Cmd : byte
        {
            None, Turn, Lose, Win, Money, Repair, Notify, Level, Buy, Create, ShowUnit, ShowUnitMoved, FocusUnit,
            MoveStart, MoveStep, MoveEnd, UnitPos, UnitDone, Attack, AttackHit, AttackEnd, Destroy, Capture, Into,
            Eject, HexSelect, BuySelect, Confirm, DoneConfirm, Ready,
        }

        /// <summary>
        /// These are separate bits combined in value1 of a Notify command: DoSupply sends 1 | 2 = 3
        /// when it gives both ammunition and fuel.
        /// </summary>
        public const int NOTIFY_AMMO_PLUS = 1;
        public const int NOTIFY_FUEL_PLUS = 2;
        public const int NOTIFY_HP_PLUS = 4;
        public const int NOTIFY_AMMO_EMPTY = 8;
        public const int NOTIFY_FUEL_EMPTY = 16;
        public const int NOTIFY_FUEL_MINUS = 128;

        /// <summary>
        /// The numbers have no fixed meaning. Attack holds the hit points before the shot and the
        /// damage, while MoveStep holds two hex ids.
        /// </summary>
        public Cmd cmd;
        public int value1;
        public int value2;
        public short svalue1;
        public short svalue2;

        public Command(Cmd cmd, int value1, int value2, int svalue1, int svalue2)
        {
            this.cmd = cmd;
            this.value1 = value1;
            this.value2 = value2;
            // Only the low 16 bits are kept, so a unit id above 32767 would come back negative.
            this.svalue1 = unchecked((short)svalue1);
            this.svalue2 = unchecked((short)svalue2);
        }

        /// <summary>
        /// The properties from here on are named views of the same four fields, several sharing one
        /// field, so read only those that suit cmd. On a MoveStep, for instance, DefUid would
        /// return the facing.
        /// </summary>
        public int uid => svalue1;
        public int side => svalue2;
        public int CrntSide => svalue2;
        public int IniHp => value1;
        public int SrcGold => value1;
        public int DeltaGold => value2;
        public int DstGold => value1 + value2;
        public int DstHp => svalue2;
        public int StartHexId => value1;
        public int HexId => value2;
        public int HexRot => svalue2;
        public int TargetHexId => value1;
        public int AtkUid => svalue1;
        public int DefUid => svalue2;
        /// <summary>
        /// Hit points 80 and damage 30 give 50.
        /// </summary>
        public int DefHp => value1 - value2;
        public int SrcSide => value1;
        public int DstSide => value2;
        public int CarryUid => svalue2;
        public int TargetUid => svalue2;
        public bool IsInit => value1 != 0;
        /// <summary>
        /// Only the low byte is used, so a MapBit above 255 would be lost here.
        /// </summary>
        public MapBit mapBit => (MapBit)(byte)(svalue2 & 0xff);
        /// <summary>
        /// Going through ushort undoes the sign that the 16-bit storage may have given the value.
        /// </summary>
        public ConfirmType confirmType => (ConfirmType)(ushort)svalue2;
        public bool Done => (ushort)svalue2 == 1;
        public bool IsAmmoPlus => (value1 & NOTIFY_AMMO_PLUS) != 0;
        public bool IsFuelPlus => (value1 & NOTIFY_FUEL_PLUS) != 0;
        public bool IsHpPlus => (value1 & NOTIFY_HP_PLUS) != 0;
        public bool IsAmmoEmpty => (value1 & NOTIFY_AMMO_EMPTY) != 0;
        public bool IsFuelEmpty => (value1 & NOTIFY_FUEL_EMPTY) != 0;
        public bool IsFuelMinus => (value1 & NOTIFY_FUEL_MINUS) != 0;

        public string DebugDump() => $"CMD:{cmd}:{value1}:{value2}:{svalue1}:{svalue2}";
        public override string ToString() => DebugDump();
    }

    /// <summary>The oldest queued command, or a None command when the stream is empty.</summary>
    public Command GetCommand() => m_command.Count > 0 ? m_command.Dequeue() : default;

    /// <summary>Number of commands waiting to be played.</summary>
    public int CommandCount => m_command.Count;

    /// <summary>Sees each command as it is queued: a record of the whole stream, whoever plays it back.</summary>
    public Action<Command>? commandQueued;

    /// <summary>
    /// The one way into the stream. The listener runs at once, inside the rule that queued the
    /// command, and may see a half-finished change: DestroyUnit queues Destroy before it sets hp to
    /// 0.
    /// </summary>
    private void Queue(Command.Cmd cmd, int value1, int value2, int svalue1, int svalue2)
    {
        var c = new Command(cmd, value1, value2, svalue1, svalue2);
        m_command.Enqueue(c);
        commandQueued?.Invoke(c);
    }
}
