using Engine;

namespace Game.PublisherSdk.UI.Screens;

public abstract partial class ZunConsoleUI
{
    /// <summary>The five button pictures of one controller family, loaded from "ZunConsoleUIImage/" (a missing one is none).</summary>
    public sealed class IconContainer
    {
        public IconContainer(string moveIcon, string a, string b, string x, string y)
        {
            MoveIcon = Load(moveIcon);
            BtnIconA = Load(a);
            BtnIconB = Load(b);
            BtnIconX = Load(x);
            BtnIconY = Load(y);
        }

        public Sprite? MoveIcon { get; }
        public Sprite? BtnIconA { get; }
        public Sprite? BtnIconB { get; }
        public Sprite? BtnIconX { get; }
        public Sprite? BtnIconY { get; }

        private static Sprite? Load(string name) => Assets.Load<Sprite>(ZunConsoleIconSprites.Folder + name);
    }
}
