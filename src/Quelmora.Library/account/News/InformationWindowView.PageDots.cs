using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.News;

public static partial class InformationWindowView
{
    /// <summary>
    /// One dot per news entry, the shown one drawn as a wider sky-blue pill (its shape tells it as well as its
    /// colour); past <see cref="MaxDots"/> entries, the shown entry's position as "14 / 1000" instead. Follows the
    /// panel each frame; shows nothing for fewer than two entries.
    /// </summary>
    internal sealed class PageDots : Component
    {
        /// <summary>More entries than this are counted in figures instead of dots.</summary>
        public const int MaxDots = 12;

        private const float DotSize = 16;
        private const float ShownWidth = 40;
        private const float Gap = 14;
        private static readonly Color Idle = Color.FromHex("#c9c2ad");

        private readonly List<Image> _dots = [];
        private Label? _position;
        private InformationWindow _window = null!;
        private bool _bound;
        private int _count = -1;
        private int _shown = -1;

        /// <summary>The number of dots drawn now.</summary>
        internal int VisibleCount => _count is < 2 or > MaxDots ? 0 : _count;

        /// <summary>The dot drawn as the shown entry, or -1.</summary>
        internal int HighlightedDot => VisibleCount == 0 ? -1 : Math.Clamp(_shown, 0, VisibleCount - 1);

        /// <summary>The position shown instead of dots ("14 / 1000"), or null while dots (or nothing) are shown.</summary>
        internal string? PositionText => _count > MaxDots ? $"{Math.Clamp(_shown, 0, _count - 1) + 1} / {_count}" : null;

        /// <summary>Names the panel whose entries the dots follow; called once by the panel's builder.</summary>
        public void Bind(InformationWindow window)
        {
            SceneBinding.RequireFirstBind(this, _bound);
            ArgumentNullException.ThrowIfNull(window);
            _window = window;
            _bound = true;
        }

        protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

        protected override void OnTick(float deltaTime)
        {
            int count = _window.ShownNews?.Count ?? 0;
            int shown = _window.CurrentNewsNo;
            if (count == _count && shown == _shown)
                return;
            _count = count;
            _shown = shown;
            Layout();
        }

        private void Layout()
        {
            string? position = PositionText;
            if (position is not null || _position is not null)
            {
                _position ??= UiKit.Label(GameObject, "Position", string.Empty, Theme.CaptionSize, Theme.TextOnLightSecondary);
                _position.Wrap = false;
                _position.Text = position ?? string.Empty;
                _position.GameObject.SetActive(position is not null);
            }
            int visible = VisibleCount;
            while (_dots.Count < visible)
            {
                var dot = UiKit.Node(GameObject, "Dot" + _dots.Count).AddComponent<Image>();
                dot.RaycastTarget = false;
                dot.CornerRadius = DotSize / 2;
                _dots.Add(dot);
            }
            float total = ((visible - 1) * (DotSize + Gap)) + ShownWidth;
            float x = -total / 2;
            for (int i = 0; i < _dots.Count; i++)
            {
                var dot = _dots[i];
                dot.GameObject.SetActive(i < visible);
                if (i >= visible)
                    continue;
                bool current = i == HighlightedDot;
                float width = current ? ShownWidth : DotSize;
                dot.Color = current ? Theme.Secondary : Idle;
                dot.GameObject.Rect!.SizeDelta = new Vector2(width, DotSize);
                dot.GameObject.Rect.AnchoredPosition = new Vector2(x + (width / 2), 0);
                x += width + Gap;
            }
        }
    }
}
