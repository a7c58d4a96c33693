using System.Globalization;
using Engine;
using Game.App;
using Game.Core;
using Game.DataTables;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIWaitingRoomPageView
{
    /// <summary>The room's race mode: "Mode_{type}_{match}" and its icon from the common atlas.</summary>
    public sealed class ModeView : BaseView
    {
        public const string MODE_NAME_FORMAT = "Mode_{0}_{1}";

        internal Image? _modeIcon;
        internal Label? _modeText;

        public string ModeText => _modeText?.Text ?? string.Empty;

        public override void Enter()
        {
            base.Enter();
            UpdateView();
        }

        public override void UpdateView()
        {
            if (_parent is null) return;
            SetModeText(Localization.Text(string.Format(CultureInfo.InvariantCulture, MODE_NAME_FORMAT, _parent.RaceType, _parent.RaceMatchType)));
            var image = _modeIcon;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.Common, ExtensionFunctions.GetModeIconName(_parent.RaceType, _parent.RaceMatchType), sprite =>
            {
                if (sprite is not null && EngineObject.Exists(image)) image!.Sprite = sprite;
            });
        }

        public void SetModeText(string text)
        {
            if (_modeText is { } label && EngineObject.Exists(label)) label.Text = text;
        }
    }

    /// <summary>The room's track: its thumbnail "ThumbNail_{prefab}" and its localised name. A missing thumbnail leaves the picture as it was.</summary>
    public sealed class TrackView : BaseView
    {
        public const string THUMBNAIL_NAME_FORMAT = "ThumbNail_{0}";

        internal Image? _trackImg;
        internal Label? _trackNameText;
        private RaceTrackDataTable? _currentTableData;

        public string TrackName => _trackNameText?.Text ?? string.Empty;

        public override void Enter()
        {
            base.Enter();
            _currentTableData = _parent?.RaceTrackDataTable;
            UpdateView();
        }

        public override void UpdateView()
        {
            SetTrackIcon(_currentTableData);
            SetTrackName(_currentTableData);
        }

        public void SetTrackIcon(RaceTrackDataTable? table)
        {
            if (table is null) return;
            var image = _trackImg;
            ResourceManager.LoadTexture(Var.UI_THUMBNAIL_TRACK, string.Format(CultureInfo.InvariantCulture, THUMBNAIL_NAME_FORMAT, table.PrefabName), texture =>
            {
                if (texture is not null && EngineObject.Exists(image)) image!.Sprite = Sprite.FromTexture(texture, texture.Name);
            });
        }

        public void SetTrackName(RaceTrackDataTable? table)
        {
            if (_trackNameText is { } label && EngineObject.Exists(label)) label.Text = table is null ? string.Empty : Localization.Text(table.Name);
        }
    }

    /// <summary>The 3D model of the player's car and driver: the page view's render texture, centred in a team room and on the left otherwise.</summary>
    public sealed class ModelView : BaseView
    {
        internal RectTransform? _modelLeftView;
        internal RectTransform? _modelCenterView;
        internal RawImage? _modelView;

        /// <summary>
        /// Whether the picture shows. The desktop lobby draws the waiting room's studio (the player's car and driver)
        /// behind the panel already, so its template keeps the picture hidden rather than show the studio twice.
        /// </summary>
        internal bool _showPicture = true;

        public bool IsCentred => _modelView is { } view && _modelCenterView is { } centre && ReferenceEquals(view.Transform.Parent, centre.Transform);

        public override void Enter()
        {
            base.Enter();
            UpdateView();
        }

        public override void UpdateView()
        {
            if (_parent is null || _modelView is not { } view || !EngineObject.Exists(view)) return;
            var anchor = _parent.RaceMatchType == Protocol.Enums.RaceMatchType.Team ? _modelCenterView : _modelLeftView;
            if (anchor is not null)
            {
                view.Transform.SetParent(anchor.Transform, false);
                view.RectTransform.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
            }
            view.Texture = _parent.TargetTexture;
            view.SceneObject.SetActive(_showPicture);
        }
    }
}
