#!/usr/bin/env bash
# Installs the player's package into a fresh minimal Debian root (debootstrap, no .NET anywhere in it) with apt, as
# a player would, runs the game there headless and, when Xvfb is at hand, in a window on a virtual display; then
# removes the package and checks that the player's data folder is still there. Needs root, debootstrap and the
# Debian mirror this machine's apt uses. Usage: packaging/check-fresh-root.sh [PACKAGE.deb] (default: builds one).
# Exits 1 when the package fails, 2 when this machine cannot make a fresh root to try it in.
set -euo pipefail
cd "$(dirname "$0")/.."
[ "$(id -u)" -eq 0 ] || { echo "check-fresh-root: run as root (debootstrap and chroot need it)" >&2; exit 2; }
command -v debootstrap >/dev/null || { echo "check-fresh-root: install debootstrap first" >&2; exit 2; }

work=$(mktemp -d)
root=$work/root
xvfb_pid=
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  local m busy=
  for m in tmp/.X11-unix dev/pts dev proc; do
    mountpoint -q "$root/$m" 2>/dev/null && { umount "$root/$m" 2>/dev/null || umount -l "$root/$m" 2>/dev/null || true; }
    mountpoint -q "$root/$m" 2>/dev/null && busy="$busy $m"
  done
  # Never delete through a mount that is still there: it would reach into this machine's /dev or X sockets.
  if [ -n "$busy" ]; then echo "check-fresh-root: left $work in place, still mounted:$busy" >&2; return; fi
  rm -rf --one-file-system "$work"
}
trap cleanup EXIT
fail() { echo "check-fresh-root: $*" >&2; exit 1; }
# Exit code 2: this machine could not make the fresh root (no mirror, debootstrap or apt update failed), so
# nothing was learnt about the package.
no_root() { echo "check-fresh-root: $*" >&2; exit 2; }

deb=${1:-}
[ -n "$deb" ] || deb=$(bash packaging/build-deb.sh "$work/out" | tail -n 1)

# The same suite and mirror as this machine's apt.
. /etc/os-release
mirror=$(grep -h -m1 -oE '^URIs: *[^ ]+' /etc/apt/sources.list.d/*.sources 2>/dev/null | head -n1 | sed 's/^URIs: *//' || true)
[ -n "$mirror" ] || mirror=$(grep -h -m1 -oE '^deb +[^ ]+' /etc/apt/sources.list 2>/dev/null | head -n1 | awk '{print $2}' || true)
[ -n "$mirror" ] || no_root "no Debian mirror found in this machine's apt sources"
start=$SECONDS
debootstrap --variant=minbase "$VERSION_CODENAME" "$root" "$mirror" >"$work/debootstrap.log" 2>&1 \
  || { tail -n 20 "$work/debootstrap.log" >&2; no_root "debootstrap failed"; }
echo "check-fresh-root: fresh $VERSION_CODENAME root in $((SECONDS - start)) s"

mount -t proc proc "$root/proc"
mount --bind /dev "$root/dev"
mount --bind /dev/pts "$root/dev/pts"
cp /etc/resolv.conf "$root/etc/resolv.conf"
cp "$deb" "$root/tmp/"
in_root() { chroot "$root" env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin LANG=C.UTF-8 DEBIAN_FRONTEND=noninteractive "$@"; }

start=$SECONDS
in_root apt-get update -qq || no_root "apt-get update failed in the fresh root"
in_root apt-get install -y -qq "/tmp/$(basename "$deb")" >"$work/install.log" 2>&1 \
  || { tail -n 20 "$work/install.log" >&2; fail "apt-get install of the package failed"; }
echo "check-fresh-root: apt-get install ./$(basename "$deb") in $((SECONDS - start)) s"
in_root sh -c 'command -v dotnet' && fail "the fresh root has dotnet"
in_root useradd -m player

as_player() { chroot "$root" env -i HOME=/home/player PATH=/usr/bin:/bin LANG=C.UTF-8 ${DISPLAY:+DISPLAY=$DISPLAY} setpriv --reuid=player --regid=player --init-groups "$@"; }
as_player tidytufts --headless --frames 120 >"$work/headless.log" 2>&1 || { cat "$work/headless.log" >&2; fail "the headless run failed"; }
grep -h 'StageWatch\|HeadlessHost' "$work/headless.log"
grep -q 'HeadlessHost: ran 120 frames' "$work/headless.log" || fail "the headless run did not run its 120 frames"

if command -v Xvfb >/dev/null; then
  # Xvfb picks a free display number and writes it once it is ready.
  Xvfb -displayfd 3 -screen 0 540x960x24 -nolisten tcp 3>"$work/display" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
  [ -s "$work/display" ] || fail "Xvfb did not start"
  display=:$(head -n 1 "$work/display")
  mkdir -p "$root/tmp/.X11-unix"
  mount --bind /tmp/.X11-unix "$root/tmp/.X11-unix"
  DISPLAY=$display as_player tidytufts --frames 120 >"$work/window.log" 2>&1 || { cat "$work/window.log" >&2; fail "the windowed run failed"; }
  grep -h 'StageWatch' "$work/window.log" || fail "the windowed run never reached the home screen"
  echo "check-fresh-root: the windowed run reached the home screen"
fi

data=$root/home/player/.local/share/TidyTufts
[ -s "$data/LocalSave.es3" ] || fail "the game wrote no save into $data"
in_root apt-get remove -y -qq --purge tidytufts >/dev/null 2>&1 || fail "apt-get remove failed"
[ ! -e "$root/usr/bin/tidytufts" ] || fail "tidytufts is still on PATH after removal"
[ -s "$data/LocalSave.es3" ] || fail "removing the package took the player's data folder"
echo "check-fresh-root: installs with apt, runs without the SDK, and its removal keeps the player's data"
