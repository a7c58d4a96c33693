using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// Merges the materials of a model into texture atlases: every active renderer under the target whose shared material
/// uses the named shader gets a page material whose main, mask, bump and specular textures hold the materials' own
/// textures side by side, and a copy of its mesh with the texture coordinates remapped into its rectangle. Pages are
/// planned by texel volume, largest page size first; the packer expects square power-of-two textures no larger than a
/// page. Renderers whose material got no page keep it. A tool operation: main thread, one call at a time.
/// </summary>
public sealed class MaterialAtlasMaker
{
    public const string MainTex = "_MainTex", MaskTex = "_MaskTex", BumpMap = "_BumpMap", SpecMap = "_SpecMap";

    private readonly int[] _arrSize = [2048, 1024, 512, 256];
    private Material? _mat;
    private List<MeshRenderer> _renderers = [];
    private readonly List<TextureInfo> _listTexInfo = [];
    private readonly Dictionary<string, TextureInfo> _dicTexInfo = new(StringComparer.Ordinal);

    /// <summary>A texel position on a page.</summary>
    public record struct Int2(int X, int Y);

    /// <summary>One distinct material: its textures and where they landed.</summary>
    public sealed class TextureInfo
    {
        public string Name;
        public int Size;
        public int Channel = -1;
        public Int2 Pos;
        public Texture? Diff, Mask, Bump, Specular;
        public int NewSize;
        public Material CurMat;
        public Material? NewMat;

        /// <summary>Takes the four textures; bump and specular maps not of half the main size are resampled to it.</summary>
        public TextureInfo(string name, Material mat)
        {
            Name = name;
            CurMat = mat;
            Diff = mat.GetTexture(MainTex) as Texture;
            Mask = mat.GetTexture(MaskTex) as Texture;
            Bump = mat.GetTexture(BumpMap) as Texture;
            Specular = mat.GetTexture(SpecMap) as Texture;
            Size = Diff?.Width ?? 0;
            int half = Size / 2;
            if (Bump is not null && Bump.Width != half) Bump = Resize(Bump, half);
            if (Specular is not null && Specular.Width != half) Specular = Resize(Specular, half);
        }

        public bool IsArea(float x, float y) => Pos.X <= x && x < Pos.X + Size && Pos.Y <= y && y < Pos.Y + Size;

        /// <summary>A size × size copy by bilinear samples at (x / size, y / size).</summary>
        public static Texture Resize(Texture source, int size)
        {
            var texture = new Texture(size, size, source.Name);
            for (int i = 0; i < size * size; i++)
            {
                int x = i % size, y = i / size;
                texture.SetPixel(x, y, (Color32)source.GetPixelBilinear((float)x / size, (float)y / size));
            }

            texture.Apply();
            return texture;
        }
    }

    /// <summary>Larger textures first.</summary>
    public sealed class TextureInfoComparer : IComparer<TextureInfo>
    {
        public int Compare(TextureInfo? x, TextureInfo? y) => (y?.Size ?? 0).CompareTo(x?.Size ?? 0);
    }

    /// <summary>The entries of the last run, in packing order (kept for inspection; cleared by the next run).</summary>
    public IReadOnlyList<TextureInfo> LastEntries { get; private set; } = [];

    /// <summary>Builds the atlases of <paramref name="target"/> for materials of shader <paramref name="targetShaderName"/> and rewires the renderers.</summary>
    public void Generator(SceneObject target, string targetShaderName)
    {
        _dicTexInfo.Clear();
        _listTexInfo.Clear();
        _renderers = target.GetComponentsInChildren<MeshRenderer>();
        int total = 0;
        foreach (var renderer in _renderers)
        {
            if (renderer.SharedMaterial is not { } shared || !string.Equals(shared.ShaderName, targetShaderName, StringComparison.Ordinal)) continue;
            var material = renderer.Material!;
            if (_dicTexInfo.ContainsKey(material.Name)) continue;
            var info = new TextureInfo(material.Name, material);
            if (info.Diff is null)
            {
                Log.Error($"[MaterialAtlasMaker] material {material.Name} has no main texture and is left out");
                continue;
            }

            _listTexInfo.Add(info);
            _dicTexInfo[info.Name] = info;
            total += info.Size * info.Size;
        }

        _listTexInfo.Sort(new TextureInfoComparer());
        if (_listTexInfo.Count > 0) CreateTexture(total);
        LastEntries = [.. _listTexInfo];
        _listTexInfo.Clear();
        _dicTexInfo.Clear();
    }

    /// <summary>Plans the pages by volume, packs the entries row by row and rewires the renderers.</summary>
    public void CreateTexture(int totalVolume)
    {
        int index = 0, channel = 0;
        foreach (var s in _arrSize)
        {
            int a = s * s;
            int count = totalVolume / a;
            int remainder = totalVolume % a;
            if (remainder > a / 4)
            {
                count++;
                remainder = 0;
            }

            for (int p = 0; p < count; p++)
            {
                _mat = GetMaterial(p);
                var main = GetTextrue(s);
                var mask = GetTextrue(s);
                var bump = GetTextrue(s / 2);
                var specular = GetTextrue(s / 2);
                var cursor = new Int2(0, 0);
                while (index < _listTexInfo.Count)
                {
                    var e = _listTexInfo[index];
                    e.NewMat = _mat;
                    e.Pos = cursor;
                    e.NewSize = s;
                    e.Channel = channel;
                    int half = e.Size / 2;
                    Copy(e.Diff, main, cursor.X, cursor.Y, e.Size, clearWhenMissing: false);
                    Copy(e.Mask, mask, cursor.X, cursor.Y, e.Size, clearWhenMissing: true);
                    Copy(e.Bump, bump, cursor.X / 2, cursor.Y / 2, half, clearWhenMissing: false);
                    Copy(e.Specular, specular, cursor.X / 2, cursor.Y / 2, half, clearWhenMissing: true);
                    cursor.X += e.Size;
                    index++;
                    if (cursor.X >= s)
                    {
                        if (cursor.Y + e.Size >= s) break;
                        cursor = GetEmptyArea(new Int2(0, cursor.Y + e.Size), channel);
                    }
                }

                main.Apply();
                mask.Apply();
                bump.Apply();
                specular.Apply();
                _mat.SetTexture(MainTex, main);
                _mat.SetTexture(MaskTex, mask);
                _mat.SetTexture(BumpMap, bump);
                _mat.SetTexture(SpecMap, specular);
                channel++;
            }

            totalVolume = remainder;
            if (totalVolume == 0) break;
        }

        foreach (var renderer in _renderers)
        {
            if (renderer.SharedMaterial is not { } m || !_dicTexInfo.TryGetValue(m.Name, out var e) || e.NewMat is null) continue;
            renderer.SharedMaterial = e.NewMat;
            if (SetMesh(renderer) is { } mesh) SetMeshUV(mesh, e.Pos, e.Size, e.NewSize);
        }
    }

    private static void Copy(Texture? source, Texture page, int x, int y, int size, bool clearWhenMissing)
    {
        if (size <= 0 || x + size > page.Width || y + size > page.Height) return;
        if (source is not null && source.Width >= size && source.Height >= size)
        {
            var block = new Color32[size * size];
            source.GetPixels(0, 0, size, size, block);
            page.SetPixels(x, y, size, size, block);
        }
        else if (clearWhenMissing) page.SetPixels(x, y, size, size, new Color32[size * size]);
    }

    /// <summary>The page material: the first entry's shader and its colours and floats.</summary>
    public Material GetMaterial(int index)
    {
        var first = _listTexInfo[0].CurMat;
        var material = new Material(first.ShaderName, $"TextureAtlasMat{index}");
        foreach (var name in new[] { "_Color", "_MaskColor", "_SpecColor" })
            if (first.Properties.TryGet(name, out var v)) material.SetColor(name, v.Color);
        foreach (var name in new[] { "_Shininess", "_Amount" })
            if (first.Properties.TryGet(name, out var v)) material.SetFloat(name, v.Float);
        return material;
    }

    /// <summary>A new size × size 32-bit texture.</summary>
    public Texture GetTextrue(int size) => new(size, size, "TextureAtlas");

    /// <summary>The start of a new row: from the left edge, past entries of upper rows on this page that still cover it.</summary>
    public Int2 GetEmptyArea(Int2 startPos, int channel)
    {
        int x = startPos.X, y = startPos.Y;
        foreach (var e in _listTexInfo)
            if (e.Channel == channel && y < e.Pos.Y + e.Size && e.IsArea(x, y)) x += e.Size;
        return new Int2(x, y);
    }

    /// <summary>Gives the renderer its own copy of its mesh and returns it.</summary>
    public static Mesh? SetMesh(MeshRenderer renderer)
    {
        if (renderer.Mesh is not { } shared) return null;
        var copy = CopyMesh(shared);
        renderer.Mesh = copy;
        return copy;
    }

    public static Mesh CopyMesh(Mesh mesh) => mesh.Copy();

    /// <summary>Maps every non-empty texture coordinate set into the entry's rectangle.</summary>
    public static void SetMeshUV(Mesh mesh, Int2 pos, int size, int totalSize)
    {
        var start = new Vector2((float)pos.X / totalSize, (float)pos.Y / totalSize);
        for (int channel = 0; channel < Mesh.MaxUvSets; channel++)
        {
            var set = mesh.GetUVs(channel);
            if (set.Length > 0) mesh.SetUVs(channel, ConvertUV(set, size, totalSize, start));
        }
    }

    /// <summary>start + (c − trunc(c)) × size / totalSize per component, so tiled coordinates wrap into the rectangle.</summary>
    public static Vector2[] ConvertUV(Vector2[] src, int size, int totalSize, Vector2 startUV)
    {
        var result = new Vector2[src.Length];
        float scale = (float)size / totalSize;
        for (int i = 0; i < src.Length; i++)
        {
            var c = src[i];
            result[i] = startUV + new Vector2(c.X - MathF.Truncate(c.X), c.Y - MathF.Truncate(c.Y)) * scale;
        }

        return result;
    }
}
