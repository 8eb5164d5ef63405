/// <summary>The handheld cleaner. It adds nothing to the shared skin behaviour.</summary>
public sealed class HandleHeldVacuumCleanerSkin : VacuumCleanerSkin
{
}
