namespace Kestrune.Meta.Scenes;

/// <summary>The title screen's scene controller: the base behaviour only.</summary>
public class HomeController : BaseController
{
}
