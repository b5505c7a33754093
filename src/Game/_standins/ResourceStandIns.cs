/// <summary>Calls the hero makes on its resource store before the economy work gives them a body.</summary>
public static class ResourcesControllerStandIns
{
    /// <summary>Whether the hero may pay at spend points. An instance method of the same name replaces this.</summary>
    public static void CanSpend(this ResourcesController controller, bool value)
    {
        _ = controller;
        _ = value;
    }
}
