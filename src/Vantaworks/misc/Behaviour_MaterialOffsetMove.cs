namespace Vantaworks;

/// <summary>Scrolls a texture of its renderer's own material: the offset grows by direction × speed each second.</summary>
public class Behaviour_MaterialOffsetMove : Behaviour
{
    public string shaderTextureName = Material.mainTextureName;
    public float speed;
    public Vector2 directions;
    public Renderer? render;

    public override void Awake()
    {
        if (!render.IsAlive()) render = GetComponent<Renderer>();
    }

    public override void Update()
    {
        if (!render.IsAlive()) return;
        var material = render!.material;
        material.SetTextureOffset(shaderTextureName, material.GetTextureOffset(shaderTextureName) + directions * speed * Time.deltaTime);
    }
}
