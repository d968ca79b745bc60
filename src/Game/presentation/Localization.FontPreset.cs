using Lobcar.Engine.UI;

namespace Lobcar.Game.Presentation;

public static partial class Localization
{
    /// <summary>The seven fonts of one script's set ("Fonts/EN_Normal" … "Fonts/EN_ParkFire"); a font that failed to load is null.</summary>
    public sealed class FontPreset
    {
        private readonly FontAsset?[] _fonts = new FontAsset?[FONT_TYPE_COUNT];

        public FontPreset(string setName)
        {
            SetName = setName;
        }

        /// <summary>The set's name: "EN", "RU", "ZHS", "ZHT", "JA" or "KO".</summary>
        public string SetName { get; }

        public FontAsset? this[FontType type]
        {
            get => _fonts[(int)type];
            set => _fonts[(int)type] = value;
        }

        public FontAsset? Normal => this[FontType.Normal];

        public FontAsset? Congrats => this[FontType.Congrats];

        public FontAsset? Excellent => this[FontType.Excellent];

        public FontAsset? Happy => this[FontType.Happy];

        public FontAsset? HappyOutline => this[FontType.HappyOutline];

        public FontAsset? Outline => this[FontType.Outline];

        public FontAsset? ParkFire => this[FontType.ParkFire];

        public override string ToString() => SetName;
    }
}
