# Shared set-up of ./run and ./test: checks the .NET SDK and installs the system packages the game
# needs (window under Xvfb, software OpenGL, fonts, sound libraries) when they are missing.
# Sourced, not run.

torvane_need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "torvane: the .NET 10 SDK is missing; install it (https://dot.net) and run this again." >&2
    exit 1
  fi
}

# Debian package names the game uses at run time and in its window tests.
TORVANE_PACKAGES=(xvfb xauth dbus dbus-daemon libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6
  fonts-noto-cjk fonts-noto-core fonts-dejavu-core libasound2 libasound2-plugins alsa-utils xdotool)

torvane_missing_packages() {
  local missing=()
  command -v dpkg-query >/dev/null 2>&1 || return 0
  for p in "${TORVANE_PACKAGES[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
  done
  echo "${missing[@]:-}"
}

torvane_need_packages() {
  local missing
  missing=$(torvane_missing_packages)
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "torvane: installing system packages: $missing" >&2
    export DEBIAN_FRONTEND=noninteractive
    if ! { apt-get update -qq && apt-get install -y -qq --no-install-recommends $missing; } >/tmp/torvane-apt.log 2>&1; then
      echo "torvane: installing packages failed (see /tmp/torvane-apt.log); the window and sound may be unavailable." >&2
    fi
  else
    echo "torvane: these system packages are missing: $missing" >&2
    echo "torvane: install them (for example: sudo apt-get install $missing); headless runs work without them." >&2
  fi
}
