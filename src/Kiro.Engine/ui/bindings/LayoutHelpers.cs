using Kiro.UI;

namespace Kiro.UI
{
    /// <summary>
    /// Keeps an element at a fixed aspect ratio inside a layout group: in mode 1 the width sets
    /// the preferred height, in mode 2 the height sets the preferred width. A ratio of 0 is taken
    /// from the element's image sprite before the first frame.
    /// </summary>
    public class AspectRatioLayoutElement : Component
    {
        public const int WidthControlsHeight = 1;
        public const int HeightControlsWidth = 2;

        public int aspectMode = WidthControlsHeight;
        public float aspectRatio;
        public float m_preferredWidth, m_preferredHeight;
        private LayoutElement? element;

        protected override void Start()
        {
            if (aspectRatio <= 0f && GetComponent<Image>()?.Sprite is { } sprite && sprite.Rect.W > 0)
                aspectRatio = sprite.Rect.Z / sprite.Rect.W;
            element = GetComponent<LayoutElement>() ?? GameObject.AddComponent<LayoutElement>();
        }

        /// <summary>Preferred sizes for a rectangle of the given size (0 where the mode does not set one).</summary>
        public (float width, float height) Preferred(float rectWidth, float rectHeight)
        {
            var w = aspectMode == HeightControlsWidth ? rectHeight * aspectRatio : 0f;
            var h = aspectMode == WidthControlsHeight && aspectRatio > 0f ? rectWidth / aspectRatio : 0f;
            return (w, h);
        }

        protected override void LateUpdate()
        {
            var rt = GetComponent<RectTransform>();
            if (rt == null || element == null) return;
            (m_preferredWidth, m_preferredHeight) = Preferred(rt.Size.X, rt.Size.Y);
            element.MinWidth = element.MinHeight = 0;
            element.FlexibleWidth = element.FlexibleHeight = 0;
            element.PreferredWidth = aspectMode == HeightControlsWidth ? m_preferredWidth : -1;
            element.PreferredHeight = aspectMode == WidthControlsHeight ? m_preferredHeight : -1;
        }
    }
}

namespace Kiro
{
    /// <summary>Long-press settings of the UI input handler; the event system does the work.</summary>
    public class CustomInputModule : Component
    {
        public float m_longPressTime = 1f;
        public bool m_pressEnable = true;
        public float m_pressTime;

        protected override void Start() => Apply();

        public void Apply()
        {
            var es = EventSystem.Current;
            if (es == null) return;
            es.LongPressTime = m_longPressTime;
            es.LongPressEnabled = m_pressEnable;
        }
    }

    /// <summary>Shows an enum field as flags in the template editor; no run-time behaviour.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class EnumFlagsAttribute : Attribute { }

    /// <summary>Marks a field for the template editor; no run-time behaviour.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class SecFieldAttribute : Attribute { }

    /// <summary>Marks a callback handed to native code; no run-time behaviour.</summary>
    [AttributeUsage(AttributeTargets.Method)]
    public sealed class MonoPInvokeCallbackAttribute : Attribute
    {
        public MonoPInvokeCallbackAttribute(Type type) => Type = type;
        public Type Type { get; }
    }
}
