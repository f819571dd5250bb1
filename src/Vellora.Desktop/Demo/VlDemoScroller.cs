using System.Numerics;
using Orla;

namespace Kesto.Vellora.Desktop.Demo;

/// <summary>Moves the ground tiles and props towards the runner and wraps them round when they pass it.</summary>
public sealed class VlDemoScroller : Component
{
    public const float TileLength = 10f;
    private const float PropSpan = 54f;
    private readonly List<Transform> _tiles = new();
    private readonly List<Transform> _props = new();

    /// <summary>World units per second; negative while the runner is knocked back.</summary>
    public float Speed { get; set; } = 7f;

    /// <summary>Distance run so far.</summary>
    public float Distance { get; private set; }

    public void AddTile(Transform tile) => _tiles.Add(tile);

    public void AddProp(Transform prop) => _props.Add(prop);

    protected override void OnFrame()
    {
        float step = Speed * Time.DeltaTime;
        Distance += step;
        var move = new Vector3(-step, 0f, 0f);
        for (int i = 0; i < _tiles.Count; i++)
        {
            var t = _tiles[i];
            var p = t.LocalPosition + move;
            if (p.X < -TileLength * 1.5f)
            {
                p.X += TileLength * _tiles.Count;
            }

            t.LocalPosition = p;
        }

        for (int i = 0; i < _props.Count; i++)
        {
            var t = _props[i];
            var p = t.LocalPosition + move;
            if (p.X < -5f)
            {
                p.X += PropSpan;
            }

            t.LocalPosition = p;
        }
    }
}
