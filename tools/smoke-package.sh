#!/usr/bin/env bash
# Smoke test of the Linux download as a player gets it: builds it (or takes the archive given), unpacks it
# into an empty folder and runs it there with no .NET SDK on PATH. One line per check, "smoke: PASS name"
# or "smoke: FAIL name: why"; the exit status is the number of failed checks.
#   tools/smoke-package.sh [ARCHIVE.tar.gz]
# Needs an X display with OpenGL 3.3 (DISPLAY), and Debian's desktop-file-utils, appstream, x11-utils,
# xdotool and python3.
set -uo pipefail
cd "$(dirname "$0")/.."
root=$PWD

failed=0
pass() { echo "smoke: PASS $*"; }
fail() { echo "smoke: FAIL $*"; failed=$((failed + 1)); }

work=$(mktemp -d /tmp/siren-city-smoke.XXXXXX)
game_pid=""
cleanup() {
  if [ -n "$game_pid" ]; then kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; fi
  rm -rf "$work"
}
trap cleanup EXIT

archive=${1:-}
if [ -z "$archive" ]; then
  start=$(date +%s)
  if tools/package.sh linux-x64 >"$work/package.log" 2>&1; then
    archive=$(sed -n 's|^\[package\] linux-x64: \(dist/[^ ]*\.tar\.gz\).*|\1|p' "$work/package.log")
    pass "package linux-x64 built in $(($(date +%s) - start)) s: $archive ($(du -h "$archive" | cut -f1))"
  else
    tail -20 "$work/package.log"
    fail "package linux-x64: tools/package.sh failed"
    exit "$failed"
  fi
fi
archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
name=$(basename "$archive" .tar.gz)
version=${name#siren-city-}
version=${version%-linux-x64}

# --- unpack into an empty folder -------------------------------------------------------------------
mkdir "$work/unpacked"
tar -C "$work/unpacked" -xzf "$archive"
game=$work/unpacked/$name
if [ "$(ls "$work/unpacked")" = "$name" ] && [ -x "$game/siren-city" ]; then
  pass "unpacks to one folder $name with the executable siren-city"
else
  fail "unpack: expected one folder $name holding siren-city, got: $(ls "$work/unpacked" | tr '\n' ' ')"
  exit "$failed"
fi
# Native code: no .NET runtime or IL assemblies travel with it.
managed=$(cd "$game" && find . -name '*.dll' -o -name 'libcoreclr.so' -o -name '*.runtimeconfig.json' | head -3 | tr '\n' ' ')
if [ -z "$managed" ]; then pass "native build: no .NET runtime or assemblies inside"; else fail "native build: found $managed"; fi

# --- run it with no SDK on PATH ----------------------------------------------------------------------
# PATH without any folder that holds a dotnet; env -i drops DOTNET_ROOT and the rest.
bare_path=""
IFS=: read -ra dirs <<<"$PATH"
for d in "${dirs[@]}"; do [ -n "$d" ] && [ ! -e "$d/dotnet" ] && bare_path=${bare_path:+$bare_path:}$d; done
mkdir -p "$work/home"
# The unpacked game run from its folder with a minimal environment (env runs it in place: the PID is the game's).
bare_env=(HOME="$work/home" PATH="${bare_path:-/nonexistent}" DISPLAY="${DISPLAY:-}"
          LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-}" XDG_RUNTIME_DIR="$work/home")
run_bare() { env -i -C "$game" "${bare_env[@]}" ./siren-city "$@"; }

shown=$(run_bare --version 2>&1)
if [ "$shown" = "$version" ]; then pass "--version prints $version"; else fail "--version printed '$shown', the archive says '$version'"; fi

if [ -z "${DISPLAY:-}" ]; then
  fail "screenshot: no DISPLAY to run the game on"
else
  shot=$work/shot.png
  if run_bare --data-dir "$work/data" --screenshot "$shot" --frames 120 >"$work/screenshot.log" 2>&1 && [ -f "$shot" ]; then
    # Not blank: the menu has thousands of colours; a frame that drew nothing has one or two.
    colours=$(python3 - "$shot" <<'EOF'
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n', 'not a PNG'
pos, idat, width, height = 8, b'', 0, 0
while pos < len(data):
    length, kind = struct.unpack('>I4s', data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b'IHDR':
        width, height, depth, colour = struct.unpack('>IIBB', body[:10])
        assert depth == 8 and colour in (2, 6), 'expected 8-bit RGB or RGBA'
        bpp = 3 if colour == 2 else 4
    elif kind == b'IDAT':
        idat += body
    pos += 12 + length
raw, stride, prev, seen = zlib.decompress(idat), width * bpp, bytearray(width * bpp), set()
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    for x in range(0, stride, bpp * 4):
        seen.add(bytes(line[x:x + 3]))
    prev = line
print(len(seen))
EOF
)
    if [ "${colours:-0}" -gt 256 ] 2>/dev/null; then pass "--screenshot --frames 120: a menu frame with $colours colours"
    else fail "--screenshot: the picture looks blank ($colours colours)"; fi
  else
    tail -5 "$work/screenshot.log"
    fail "--screenshot --frames 120: the game failed or saved no picture"
  fi

  # The window as the desktop sees it: WM_CLASS for the desktop entry, and the game's icon.
  env -i -C "$game" "${bare_env[@]}" ./siren-city --data-dir "$work/data" >"$work/window.log" 2>&1 &
  game_pid=$!
  window=$(timeout 30 xdotool search --sync --classname '^siren-city$' 2>/dev/null | head -1)
  if [ -n "$window" ]; then
    props=$(xprop -id "$window" WM_CLASS _NET_WM_ICON 2>/dev/null)
    if grep -q 'WM_CLASS(STRING) = "siren-city", "Siren City"' <<<"$props" && grep -q 'Icon (64 x 64)' <<<"$props"; then
      pass "window: WM_CLASS siren-city and the game's icon"
    else
      fail "window: WM_CLASS or icon missing: $(head -1 <<<"$props")"
    fi
  else
    fail "window: no window of class siren-city appeared within 30 s"
  fi
  kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; game_pid=""
fi

# --- desktop integration -----------------------------------------------------------------------------
desktop=$game/share/applications/siren-city.desktop
if out=$(desktop-file-validate "$desktop" 2>&1) && [ -z "$out" ]; then pass "desktop-file-validate siren-city.desktop"
else fail "desktop-file-validate: $out"; fi
metainfo=$(ls "$game"/share/metainfo/*.metainfo.xml 2>/dev/null | head -1)
if [ -n "$metainfo" ] && out=$(appstreamcli validate --no-net "$metainfo" 2>&1); then pass "appstreamcli validate $(basename "$metainfo")"
else fail "appstreamcli validate: $out"; fi
icons=$(cd "$game/share/icons/hicolor" 2>/dev/null && ls -d */apps/siren-city.png 2>/dev/null | cut -d/ -f1 | sort -n | tr '\n' ' ')
if [[ "$icons" == *"32x32"*"512x512"* ]]; then pass "icons: $icons"; else fail "icons: expected hicolor 32x32 to 512x512, got '$icons'"; fi

# install-desktop.sh for a user whose home is empty, then --uninstall.
if (env -i HOME="$work/home" PATH="$PATH" "$game/install-desktop.sh" >"$work/install.log" 2>&1) \
   && [ "$(readlink "$work/home/.local/bin/siren-city")" = "$game/siren-city" ] \
   && [ -f "$work/home/.local/share/icons/hicolor/256x256/apps/siren-city.png" ] \
   && grep -qx "Exec=\"$work/home/.local/bin/siren-city\"" "$work/home/.local/share/applications/siren-city.desktop" \
   && desktop-file-validate "$work/home/.local/share/applications/siren-city.desktop" >/dev/null 2>&1 \
   && (env -i HOME="$work/home" PATH="$PATH" "$game/install-desktop.sh" --uninstall >>"$work/install.log" 2>&1) \
   && [ ! -e "$work/home/.local/bin/siren-city" ] && [ ! -e "$work/home/.local/share/applications/siren-city.desktop" ]; then
  pass "install-desktop.sh installs the entry, icons and link for the user, --uninstall removes them"
else
  cat "$work/install.log"
  fail "install-desktop.sh: install or uninstall did not leave what it should"
fi

exit "$failed"
