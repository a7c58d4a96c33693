/*
 * Applies one UI operation to a whole list of components, so a screen can change text, colour,
 * sprite, activity or click handlers without knowing which objects are behind a name. The outer
 * class finds a group by comparing GroupId and then calls the matching worker here, which loops
 * over the shared entry list. Most workers reach their target through TryGetUIObject, so one list
 * may mix component kinds and a worker touches just those it can use. Nothing is cached between
 * calls: component lookups run again on each operation. The SetText results travel back to the
 * outer class, which uses them to decide whether a layout rebuild is due.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;

namespace Game.UI;

public sealed partial class UICachedObject
{
    /// <summary>
    /// One group: a name and its entries in authoring order. Each worker walks the entries and, for each, uses the
    /// entry itself when it is of the kind needed, else the first component of that kind on the same object; an
    /// entry without it is skipped.
    /// </summary>
    public sealed class CachedObject
    {
        private readonly string _groupId;
        /// <summary>
        /// Order matters: indexes given to GetObject and ActivateOnlyOne are positions in this
        /// list, and searches for a first match follow it.
        /// </summary>
        private readonly List<Component> _objects = new();

        public CachedObject(string groupId)
        {
            // A null name becomes empty, the same substitution the outer string lookup makes for a
            // null argument, so both sides hash alike.
            _groupId = groupId ?? string.Empty;
            // Computed once because lookups compare this number and not the name. When two groups
            // in one list share a hash, the lookup returns the earlier one.
            GroupId = GroupHash(_groupId);
        }

        public string GroupIdName => _groupId;

        /// <summary>The hash of the lower-cased name.</summary>
        public int GroupId { get; }

        /// <summary>
        /// This is the live list, not a copy; the outer class walks it to map each entry when a
        /// screen object is cloned.
        /// </summary>
        public List<Component> CachedComponentList => _objects;

        public int Count => _objects.Count;

        /// <summary>
        /// No check for null or repeats: an entry added twice is processed twice by each worker.
        /// </summary>
        public void AddObject(Component component) => _objects.Add(component);

        /// <summary>The entry at <paramref name="index"/>, or none when it is not below the count.</summary>
        public Component? GetObject(int index) => (uint)index < (uint)_objects.Count ? _objects[index] : null;

        /// <summary>The entry itself when it is a <typeparamref name="T"/>, else the first <typeparamref name="T"/> on its object.</summary>
        public static bool TryGetUIObject<T>(Component? component, out T found) where T : class
        {
            // Holds null whenever the result is false, despite the non-null type, so callers must
            // test the result first.
            found = null!;
            // Tested before the type check, so an entry that no longer exists is refused even when
            // it is of the requested kind.
            if (!EngineObject.Exists(component)) return false;
            if (component is T own)
            {
                found = own;
                return true;
            }
            var other = component!.SceneObject.GetComponent<T>();
            if (other is null) return false;
            found = other;
            return true;
        }

        /// <summary>A new list of every <typeparamref name="T"/> of the group in entry order; false for an empty group or no match.</summary>
        public bool TryGetHasComponentObjects<T>(out List<T>? list) where T : class
        {
            if (_objects.Count == 0)
            {
                // An empty group gives a null list, whereas a group with entries but no match
                // gives an empty list; both return false.
                list = null;
                return false;
            }
            list = new List<T>();
            foreach (var o in _objects)
                if (TryGetUIObject<T>(o, out var t)) list.Add(t);
            return list.Count > 0;
        }

        /// <summary>A new list of every entry's object; false for an empty group.</summary>
        public bool TryGetGameObjects(out List<SceneObject>? list)
        {
            if (_objects.Count == 0)
            {
                list = null;
                return false;
            }
            list = new List<SceneObject>();
            foreach (var o in _objects)
                if (EngineObject.Exists(o)) list.Add(o.SceneObject);
            // True even if every entry was skipped, so the list can be empty. Two entries on one
            // object put that object in twice.
            return true;
        }

        public void ActivateOnlyOne(int index)
        {
            // An index outside the list, such as -1, matches no entry, so every entry receives
            // false.
            for (int i = 0; i < _objects.Count; i++) OrvanUtility.SetActive(i == index, _objects[i]);
        }

        public void ActivateOnlyOne(string name)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                if (!EngineObject.Exists(o)) continue;
                // Compares the scene object's name, ignoring case, not the group's name. Several
                // entries with the same object name are all activated.
                OrvanUtility.SetActive(string.Equals(o.SceneObject.Name, name, StringComparison.OrdinalIgnoreCase), o);
            }
        }

        public void SetActive(bool isActive)
        {
            for (int i = 0; i < _objects.Count; i++) OrvanUtility.SetActive(isActive, _objects[i]);
        }

        public void SetEnableButton(bool isEnabled)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<Button>(_objects[i], out var button)) continue;
                button.Enabled = isEnabled;
                // The image on the button's own object follows the same flag, so a disabled button
                // also stops being a raycast target; images on child objects are left alone.
                if (button.SceneObject.GetComponent<Image>() is { } image) image.RaycastTarget = isEnabled;
            }
        }

        public void SetSize(Vector2 size)
        {
            for (int i = 0; i < _objects.Count; i++)
                if (TryGetUIObject<RectTransform>(_objects[i], out var rect)) rect.SizeDelta = size;
        }

        public void SetRotation(Quaternion rotation, bool isGlobal)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<RectTransform>(_objects[i], out var rect)) continue;
                // Global sets the world rotation; otherwise the rotation is relative to the
                // parent.
                if (isGlobal) rect.Transform.Rotation = rotation;
                else rect.Transform.LocalRotation = rotation;
            }
        }

        /// <summary>Sets every label's text; true when any label was set.</summary>
        public bool SetText(string text)
        {
            bool any = false;
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<Label>(_objects[i], out var label)) continue;
                label.Text = text ?? string.Empty;
                any = true;
            }
            // The outer class schedules a layout rebuild only on true, so a group without labels
            // costs none.
            return any;
        }

        /// <summary>Sets every label's characters without making a string; true when any label was set.</summary>
        public bool SetText(ReadOnlySpan<char> text)
        {
            bool any = false;
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<Label>(_objects[i], out var label)) continue;
                label.SetText(text);
                any = true;
            }
            return any;
        }

        public void SetSprite(Sprite? sprite, bool setNativeSize, float fillAmount)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<Image>(_objects[i], out var image)) continue;
                image.Sprite = sprite;
                // Runs after the sprite is assigned so that the size is taken from the new sprite.
                if (setNativeSize) image.SetNativeSize();
                // A negative amount means "leave the fill as it is"; the outer overloads pass -1
                // by default.
                if (fillAmount >= 0f) image.FillAmount = fillAmount;
            }
        }

        public void SetTexture(ITexture? texture, bool setNativeSize, Vector2? size = null, Vector2? position = null)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<RawImage>(_objects[i], out var raw)) continue;
                raw.Texture = texture;
                if (size is not null || position is not null)
                {
                    // Size and position describe the part of the texture shown, not the object's
                    // size on screen. A missing one keeps its current value: with a rectangle at
                    // (0, 0) sized (1, 1), position (0.5, 0) alone gives (0.5, 0, 1, 1).
                    var uv = raw.UvRect;
                    var p = position ?? uv.Min;
                    var s = size ?? uv.Size;
                    raw.UvRect = new UiRect(p.X, p.Y, s.X, s.Y);
                }
                if (setNativeSize) raw.SetNativeSize();
            }
        }

        public void SetColor(Color color)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                // Three independent tests, not a choice: an entry whose object carries more than
                // one of these kinds has each of them coloured.
                if (TryGetUIObject<Image>(o, out var image)) image.Color = color;
                if (TryGetUIObject<RawImage>(o, out var raw)) raw.Color = color;
                if (TryGetUIObject<Label>(o, out var label)) label.Color = color;
            }
        }

        public void SetColorExcludeAlpha(Color color)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                // Each target keeps its own alpha: setting (1, 0, 0, 1) on an image at alpha 0.5
                // leaves (1, 0, 0, 0.5).
                if (TryGetUIObject<Image>(o, out var image)) image.Color = color with { A = image.Color.A };
                if (TryGetUIObject<RawImage>(o, out var raw)) raw.Color = color with { A = raw.Color.A };
                if (TryGetUIObject<Label>(o, out var label)) label.Color = color with { A = label.Color.A };
            }
        }

        public void SetFillAmount(float fillAmount)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                var o = _objects[i];
                // The image takes precedence: a slider with an image on the same object has that
                // image filled and its value left unchanged.
                if (TryGetUIObject<Image>(o, out var image)) image.FillAmount = fillAmount;
                else if (TryGetUIObject<Slider>(o, out var slider)) slider.Value = fillAmount;
            }
        }

        public void AddOnClickListener(Action action, bool isRemoveAllListeners)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<Button>(_objects[i], out var button)) continue;
                // Without this removal, repeated calls add to the handlers already present, so one
                // click runs each of them.
                if (isRemoveAllListeners) button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(action);
            }
        }

        public void ClearOnClickListener()
        {
            // Removes handlers added by other code too, not only those added through this group.
            for (int i = 0; i < _objects.Count; i++)
                if (TryGetUIObject<Button>(_objects[i], out var button)) button.OnClick.RemoveAllListeners();
        }

        /// <summary>Stores the localisation key of each localised text without changing what it shows.</summary>
        public void SetLocalizeKey(string key)
        {
            for (int i = 0; i < _objects.Count; i++)
                if (TryGetUIObject<UILocalizationText>(_objects[i], out var text)) text.SetLocalizeKey(key);
        }

        public void SetActivationObject(UIObjectActivation.State state, bool isEnable, bool isClear)
        {
            for (int i = 0; i < _objects.Count; i++)
                if (TryGetUIObject<UIObjectActivation>(_objects[i], out var activation)) activation.ApplyState(state, isEnable, isClear);
        }

        /// <summary>The first activation's answer: Default gives <see cref="UIObjectActivation.IsEnabled"/>, the others their bit.</summary>
        public bool GetStateActivationObject(UIObjectActivation.State state)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!TryGetUIObject<UIObjectActivation>(_objects[i], out var a)) continue;
                // Returns at the first entry with an activation, so later entries have no say.
                return state switch
                {
                    UIObjectActivation.State.Default => a.IsEnabled,
                    UIObjectActivation.State.Pressed => a.IsPressed,
                    UIObjectActivation.State.Selected => a.IsSelected,
                    UIObjectActivation.State.Focused => a.IsFocused,
                    UIObjectActivation.State.Disabled => !a.IsEnabled,
                    _ => false,
                };
            }
            // With no activation in the group every state answers false, Disabled included, so
            // false for Disabled does not prove that something is enabled.
            return false;
        }
    }
}
