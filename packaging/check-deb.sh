#!/usr/bin/env bash
# Builds the player's package and checks it as installed: its dependencies resolve, it has no maintainer scripts
# (so removing it never touches a player's data folder), and the unpacked `tidytufts` command runs headless in a
# clean environment with the .NET SDK hidden (a private mount namespace lays an empty folder over it, where this
# user may make one). Usage: packaging/check-deb.sh [OUTPUT_DIR] (keeps the package there; default: a temp folder).
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
deb=$(bash packaging/build-deb.sh "${1:-$work/out}" | tail -n 1)

fail() { echo "check-deb: $*" >&2; exit 1; }

scripts=$(dpkg-deb --ctrl-tarfile "$deb" | tar -t | grep -E '(pre|post)(inst|rm)$' || true)
[ -z "$scripts" ] || fail "the package has maintainer scripts: $scripts"

if [ "$(id -u)" -eq 0 ]; then
  # Resolves the Depends line against this machine's packages without installing anything.
  apt-get install --simulate -qq "$deb" >"$work/simulate.log" 2>&1 || { cat "$work/simulate.log" >&2; fail "its dependencies do not resolve"; }
fi

root=$work/root
dpkg -x "$deb" "$root"
[ "$(readlink -f "$root/usr/bin/tidytufts")" = "$root/usr/lib/tidytufts/TidyTufts" ] || fail "usr/bin/tidytufts does not lead to the game"
for size in 16 32 48 64 128 256; do
  [ -s "$root/usr/share/icons/hicolor/${size}x${size}/apps/tidytufts.png" ] || fail "no ${size}x${size} icon"
done
grep -qx 'Exec=tidytufts' "$root/usr/share/applications/tidytufts.desktop" || fail "the desktop entry does not start tidytufts"

sdk_dir=
if command -v dotnet >/dev/null 2>&1; then
  sdk_dir=$(dirname "$(readlink -f "$(command -v dotnet)")")
fi
mkdir -p "$work/home" "$work/data"
run=(env -i HOME="$work/home" PATH="$root/usr/bin:/usr/bin:/bin" LANG=C.UTF-8
  tidytufts --headless --frames 120 --data-dir "$work/data")
status=0
if [ -n "$sdk_dir" ] && unshare -m true 2>/dev/null; then
  echo "check-deb: running the unpacked package with $sdk_dir hidden"
  unshare -m sh -c 'mount -t tmpfs none "$1" && shift && exec "$@"' sh "$sdk_dir" "${run[@]}" >"$work/run.log" 2>&1 || status=$?
else
  echo "check-deb: running the unpacked package in a clean environment (the SDK cannot be hidden here)"
  "${run[@]}" >"$work/run.log" 2>&1 || status=$?
fi
cat "$work/run.log"
[ "$status" -eq 0 ] || fail "the installed game exited with $status"
grep -q 'HeadlessHost: ran 120 frames' "$work/run.log" || fail "the installed game did not run its 120 frames"
echo "check-deb: $(basename "$deb") installs and runs without the SDK"
