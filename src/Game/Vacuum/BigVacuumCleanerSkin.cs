/// <summary>The big drum cleaner. It adds nothing to the shared skin behaviour.</summary>
public sealed class BigVacuumCleanerSkin : VacuumCleanerSkin
{
}
