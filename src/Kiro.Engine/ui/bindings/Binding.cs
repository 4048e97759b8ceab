namespace Kiro.UI
{
    /// <summary>
    /// Fills a UI element from a source. Binds before the first frame, then once per frame while
    /// switched on, and switches itself off once <see cref="OnBinding"/> reports it is done.
    /// </summary>
    public abstract class Binding : Component
    {
        public enum Mode
        {
            OneTime = 0,
            OneWay = 1,
            OneWayToSource = 2,
            TwoWay = 3,
        }

        public Mode mode = Mode.OneTime;

        protected virtual void OnRebind() { }

        /// <summary>True when the binding is done.</summary>
        public virtual bool OnBinding() => true;

        protected override void Start()
        {
            OnRebind();
            if (OnBinding()) Enabled = false;
        }

        protected override void Update()
        {
            if (OnBinding()) Enabled = false;
        }

        public void SourceChanged()
        {
            if (mode != Mode.OneWay && mode != Mode.TwoWay) return;
            OnRebind();
            Enabled = true;
        }

        public void TargetChanged() { }
    }
}
