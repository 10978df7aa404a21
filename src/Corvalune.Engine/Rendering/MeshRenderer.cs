namespace Corvalune.Engine.Rendering;

/// <summary>Draws a mesh with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material[] materialsValue = Array.Empty<Material>();

    /// <summary>The mesh.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>Materials, one per sub-mesh (the last repeats when short).</summary>
    public Material[] materials
    {
        get => materialsValue;
        set => materialsValue = value ?? Array.Empty<Material>();
    }

    /// <summary>The first material.</summary>
    public Material? material
    {
        get => materialsValue.Length > 0 ? materialsValue[0] : null;
        set
        {
            if (value is null)
            {
                materialsValue = Array.Empty<Material>();
            }
            else if (materialsValue.Length == 0)
            {
                materialsValue = new[] { value };
            }
            else
            {
                materialsValue[0] = value;
            }
        }
    }
}
