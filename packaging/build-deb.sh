#!/usr/bin/env bash
# Builds the player's package: the game published self-contained for linux-x64 with ReadyToRun (no .NET install
# needed), wrapped as tidytufts_VERSION_amd64.deb with a `tidytufts` command, a desktop entry and the game's icon.
# The version comes from Directory.Build.props. Usage: packaging/build-deb.sh [OUTPUT_DIR] (default packaging/out);
# prints the package's path on its last line.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=${1:-packaging/out}
mkdir -p "$out"
out=$(cd "$out" && pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/App/App.csproj -getProperty:Version)
if ! [[ $version =~ ^[0-9][0-9A-Za-z.+~-]*$ ]]; then
  echo "build-deb: '$version' is not a usable package version (Directory.Build.props, Version)" >&2
  exit 1
fi

stage=$(mktemp -d)
chmod 0755 "$stage"
trap 'rm -rf "$stage"' EXIT
lib=$stage/usr/lib/tidytufts

# One composite ReadyToRun image of the game and the runtime's libraries: generic code shared between them is
# compiled ahead too, so a start runs little JIT.
# The compiled images of an earlier publish in the other mode (one image per assembly) count as up to date and would
# be packed beside the composite's stubs, so they are made afresh.
rm -rf src/App/obj/Release/net10.0/linux-x64/R2R
dotnet publish src/App/App.csproj -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true \
  -p:PublishReadyToRunComposite=true -p:DebugType=none -o "$lib" -nologo -v quiet
# Symbols and doc files are for developers; the tracing provider only loads where LTTng is installed.
find "$lib" \( -name '*.pdb' -o -name '*.xml' -o -name 'libcoreclrtraceptprovider.so' \) -delete
find "$lib" -type d -exec chmod 0755 {} +
find "$lib" -type f -exec chmod 0644 {} +
chmod 0755 "$lib/TidyTufts" "$lib/createdump"

mkdir -p "$stage/usr/bin"
ln -s ../lib/tidytufts/TidyTufts "$stage/usr/bin/tidytufts"

dotnet run --project packaging/IconExport -c Release -v quiet -- "$stage/usr/share/icons/hicolor" >/dev/null
install -D -m 0644 packaging/tidytufts.desktop "$stage/usr/share/applications/tidytufts.desktop"

# No maintainer scripts: installing and removing touch only the files listed in the package, never a player's
# data folder.
mkdir -p "$stage/DEBIAN"
installed_kb=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$installed_kb/" packaging/control.in >"$stage/DEBIAN/control"

deb=$out/tidytufts_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
cd "$root"
echo "build-deb: $(du -h "$deb" | cut -f1) package, version $version"
echo "$deb"
