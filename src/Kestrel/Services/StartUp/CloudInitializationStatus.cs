/*
 * Cloud start-up state; BaseCloudInitializer lets it leave NotInitialized only once.
 */
namespace Kestrel;

public enum CloudInitializationStatus
{
    NotInitialized = 0,
    Initialized = 1,
    Error = 2,
}
